using System.Globalization;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Game.Screens;

/// <summary>
/// A seat's name plate: it glows while the seat is on turn, carries the dealer chip when the seat deals, and, where
/// the table gives it a countdown, shows the last seconds of the seat's answer time as a shrinking bar and a number.
/// </summary>
public sealed class SeatBadge : Component
{
    /// <summary>Whether the seat is asked to play now, and whether it deals this hand; set by the table that owns the seat.</summary>
    public Func<bool>? isOnTurn;
    public Func<bool>? isDealer;
    public Image? plate;
    public GameObject? dealerChip;

    /// <summary>The seconds left on the seat's answer while they count down, else null; the bar is full at <see cref="countdownFrom"/>.</summary>
    public Func<double?>? countdown;
    public float countdownFrom = 10f;
    public GameObject? countdownBox;
    public Image? countdownBar;
    public Text? countdownText;

    /// <summary>The bar's full width; it shrinks towards its left end.</summary>
    public float countdownWidth;

    private static readonly Color32 Idle = Color32.Hex(0xC9A646, 160);
    private static readonly Color32 OnTurn = Color32.Hex(0xFFE082);
    private static readonly Color32 Plenty = Color32.Hex(0xE8C15A);
    private static readonly Color32 Hurry = Color32.Hex(0xE0463A);
    private static readonly string[] Seconds = Enumerable.Range(0, 61).Select(i => i.ToString(CultureInfo.InvariantCulture) + " s").ToArray();

    /// <summary>The number the countdown shows, or null while it is hidden.</summary>
    public string? CountdownShown => countdownBox is { activeSelf: true } ? countdownText?.text : null;

    protected override void Update()
    {
        bool on = isOnTurn?.Invoke() ?? false;
        if (plate != null)
        {
            plate.outlineColor = on ? OnTurn : Idle;
            plate.outlineWidth = on ? 3.5f : 1.5f;
            plate.brightness = on ? 1.25f : 1f;
        }
        dealerChip?.SetActive(isDealer?.Invoke() ?? false);
        ShowCountdown(countdown?.Invoke());
    }

    private void ShowCountdown(double? left)
    {
        if (countdownBox == null) return;
        if (countdownBox.activeSelf != left.HasValue) countdownBox.SetActive(left.HasValue);
        if (left is not double l) return;
        float share = Math.Clamp((float)(l / Math.Max(0.001f, countdownFrom)), 0f, 1f);
        if (countdownBar != null)
        {
            var go = countdownBar.gameObject;
            float w = countdownWidth * share;
            go.size = new System.Numerics.Vector2(w, go.size.Y);
            go.transform.localPixels = new System.Numerics.Vector2((w - countdownWidth) / 2, go.transform.localPixels.Y);
            countdownBar.color = share > 0.35f ? Plenty : Hurry;
        }
        int whole = (int)Math.Ceiling(l);
        if (countdownText != null) countdownText.text = whole >= 0 && whole < Seconds.Length ? Seconds[whole] : whole.ToString(CultureInfo.InvariantCulture) + " s";
    }
}
