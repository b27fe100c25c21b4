/*
 * Sends a group of cards round a figure-eight for the table demo. Setup creates them once the
 * component is attached, as it needs App and gameObject; Update then derives each pose from the
 * app's time alone, so skipped frames cause no drift.
 */
using System.Numerics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Engine.Raylib.Demo;

/// <summary>Cards gliding and turning across the table, driven by virtual time, as a deal in progress looks.</summary>
internal sealed class FlyingCards : Component
{
    private readonly List<GameObject> _cards = new();

    public void Setup(Sprites sprites, int count)
    {
        for (int i = 0; i < count; i++)
        {
            int code = (i % 4 + 1) * 100 + new[] { 30, 20, 12, 11, 4, 3, 2, 1 }[i % 8];
            // Every third card, starting with the first, shows its back.
            var go = DemoScene.Card(App, sprites, i % 3 == 0 ? 0 : code, new Vector2(640, 360), 80);
            go.SetParent(gameObject);
            _cards.Add(go);
        }
        Place(0);
    }

    protected override void Update() => Place(App.Time.time);

    private void Place(double time)
    {
        for (int i = 0; i < _cards.Count; i++)
        {
            // Spaces the cards evenly along one lap, which takes 1 / 0.35, or about 2.9 s. Of 20
            // cards, neighbours are 0.05 apart.
            float phase = (float)(time * 0.35 + i / (double)_cards.Count) % 1f;
            float a = phase * MathF.Tau;
            // The doubled angle gives two vertical swings per lap, which makes the eight; centres
            // stay within x 220..1060 and y 210..510.
            var p = new Vector2(640 + MathF.Cos(a) * 420, 360 + MathF.Sin(a * 2) * 150);
            var go = _cards[i];
            go.transform.pixels = p;
            go.transform.angle = phase * 360f;
        }
    }
}
