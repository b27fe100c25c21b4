using System.Numerics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Seats;

namespace VeiledTrump.Game.Screens;

/// <summary>
/// The human's hand on screen: the cards in hand are spread evenly, numbered 1..8 for the keyboard, and on the
/// player's turn the cards that may be played stand out while the others are dimmed. The rule itself stays with
/// the controller: a refused card still does nothing.
/// </summary>
public sealed class HumanHand : Component
{
    private static readonly Key[] Keys = { Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8 };
    private static readonly string[] Hints = { "1", "2", "3", "4", "5", "6", "7", "8" };
    private static readonly Color32 PlayableRing = Color32.Hex(0xF5F1E6);

    public List<Card> views = new();
    public PlayerController? controller;
    public float spacing = 72f;
    public float lift = 18f;
    public float baseY = 28f;

    private readonly float[] _x = new float[8];
    private readonly float[] _y = new float[8];
    private bool _placed;

    protected override void Update()
    {
        int shown = 0;
        for (int i = 0; i < views.Count; i++) if (views[i].gameObject.activeSelf) shown++;
        bool turn = controller != null && controller.myTurn;
        float dt = App.Time.deltaTime;
        float ease = Math.Min(1f, dt * 14f);
        int k = 0;
        for (int i = 0; i < views.Count; i++)
        {
            var v = views[i];
            var go = v.gameObject;
            if (!go.activeSelf) continue;
            float tx = (k - (shown - 1) / 2f) * spacing;
            bool playable = turn && controller!.CanPlay(v);
            var button = go.GetComponent<Button>();
            if (button != null)
            {
                button.hotkey = k < Keys.Length ? Keys[k] : Key.None;
                // The key badge, as on the other buttons.
                button.hint = k < Hints.Length ? Hints[k] : null;
                // The next card covers this one's right side: its badge goes where the card stays in sight.
                button.hintPlace = HintPlace.AboveLeft;
            }
            float ty = baseY - (playable ? lift : 0) - (button is { isHovered: true } && playable ? 6 : 0);
            if (!_placed) { _x[i] = tx; _y[i] = ty; }
            _x[i] += (tx - _x[i]) * ease;
            _y[i] += (ty - _y[i]) * ease;
            go.transform.localPixels = new Vector2(_x[i], _y[i]);
            if (v.cardImage != null)
            {
                v.cardImage.brightness = turn && !playable ? 0.55f : 1f;
                // A ring as well as the lift and the dimming: playable is told by shape, not by shade alone.
                v.cardImage.outlineColor = playable ? PlayableRing : Color32.Clear;
                v.cardImage.outlineWidth = playable ? 3f : 0f;
            }
            k++;
        }
        _placed = true;
    }
}
