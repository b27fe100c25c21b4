/*
 * Animates a fixed set of 70 flakes. Awake creates them and scatters them, then Update moves and
 * turns each one per frame and hands those that have left the bottom to Respawn, which reuses the
 * same object above the screen. Index i means the same flake in all three arrays.
 */
using System.Numerics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Game.Screens;

/// <summary>The celebration of a won game: coloured flakes falling and swaying over the table.</summary>
public sealed class Confetti : Component
{
    private const int Count = 70;
    private readonly GameObject[] _flakes = new GameObject[Count];
    private readonly Vector2[] _velocity = new Vector2[Count];
    private readonly float[] _phase = new float[Count];
    private static readonly Color32[] Colours =
    {
        Color32.Hex(0xE8C15A), Color32.Hex(0xE0524F), Color32.Hex(0x4FA3E0), Color32.Hex(0x6BCB77), Color32.Hex(0xF5F1E6),
    };

    protected override void Awake()
    {
        var random = App.Random;
        for (int i = 0; i < Count; i++)
        {
            var f = App.CreateObject("Flake" + i, gameObject);
            f.size = new Vector2(8 + random.Range(0, 8), 12 + random.Range(0, 8));
            var img = f.AddComponent<Image>();
            img.color = Colours[i % Colours.Length];
            img.cornerRadius = 2;
            _flakes[i] = f;
            Respawn(i, true);
        }
    }

    private void Respawn(int i, bool anywhere)
    {
        var random = App.Random;
        float x = random.Range(0, 1280);
        // The first fill spreads flakes from a screen height above the top down to the bottom, so
        // they do not arrive as one row; later ones restart 20 to about 220 pixels above the top.
        float y = anywhere ? random.Range(-720, 720) : -20 - random.Range(0, 200);
        _flakes[i].transform.pixels = new Vector2(x, y);
        _velocity[i] = new Vector2(random.Range(-40, 40), 90 + random.Range(0, 120));
        // Gives 0 to about 6.28, one full turn in radians, so flakes sway out of step.
        _phase[i] = random.Range(0, 628) / 100f;
    }

    protected override void Update()
    {
        float dt = App.Time.deltaTime;
        float t = (float)App.Time.time;
        for (int i = 0; i < Count; i++)
        {
            var tr = _flakes[i].transform;
            // The sway is a sideways speed of up to 30 pixels a second, scaled by dt like the
            // fall, and carries a flake about 15 pixels either way.
            var p = tr.pixels + _velocity[i] * dt + new Vector2(MathF.Sin(t * 2 + _phase[i]) * 30 * dt, 0);
            tr.pixels = p;
            // One turn takes three seconds; 57 roughly converts the phase from radians to degrees.
            tr.angle = (t * 120 + _phase[i] * 57) % 360;
            if (p.Y > 740) Respawn(i, false);
        }
    }
}
