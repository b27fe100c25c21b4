using System.Numerics;

namespace VeiledTrump.Game.Scenes;

/// <summary>Where each seat of the table sits on the 1280 x 720 canvas (seat 0 at the bottom, play going anticlockwise).</summary>
public static class SeatLayout
{
    public static readonly Vector2 Centre = new(640, 330);

    /// <summary>Anchor of each seat on the screen, by screen place (0 = bottom, 1 = right, 2 = top, 3 = left).</summary>
    public static readonly Vector2[] Anchor = { new(640, 600), new(1165, 330), new(640, 72), new(115, 330) };

    /// <summary>Rotation of each place: cards flying there turn to face it.</summary>
    public static readonly float[] Angle = { 0, -90, 180, 90 };

    public static readonly Vector2[] NamePlate = { new(165, 662), new(1165, 492), new(640, 158), new(115, 492) };
    /// <summary>Bid markers sit clear of the question panels, so every seat's last bid stays readable while one is open.</summary>
    public static readonly Vector2[] BidMarker = { new(640, 513), new(1035, 330), new(640, 211), new(245, 330) };
    public const float BidMarkerW = 130;
    public static readonly Vector2[] Pile = { new(1075, 655), new(1200, 640), new(880, 70), new(80, 640) };

    public const float HandCardW = 92, HandCardH = 133, HandSpacing = 72;
    public const float SmallCardW = 54, SmallCardH = 78, SmallSpacing = 17;
    public const float FlyCardW = 84, FlyCardH = 122;
}
