using System.Numerics;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Engine.Raylib.Painting;

/// <summary>How a card code looks: its face letter, its colour, where its pips go. No drawing here.</summary>
internal static class CardLook
{
    /// <summary>Width over height of every card picture.</summary>
    public const float Aspect = 0.69f;

    public static readonly Color32 Red = new(200, 24, 44);
    public static readonly Color32 Black = new(28, 28, 34);

    public static bool IsRank(int rank) => rank is 1 or 2 or 3 or 4 or 11 or 12 or 20 or 30;

    /// <summary>The index shown in the card's corners.</summary>
    public static string RankLabel(int rank) => rank switch
    {
        30 => "J",
        20 => "9",
        12 => "A",
        11 => "10",
        4 => "K",
        3 => "Q",
        2 => "8",
        1 => "7",
        _ => "?",
    };

    /// <summary>The four-colour deck's clubs and diamonds.</summary>
    public static readonly Color32 Green = new(18, 120, 52);
    public static readonly Color32 Blue = new(22, 78, 196);

    /// <summary>
    /// Whether cards are painted in four colours. Set by the renderer from the player's settings before it paints; a
    /// process has one window, so one palette.
    /// </summary>
    public static bool FourColour { get; set; }

    /// <summary>Hearts (1) and diamonds (3) are red; clubs (2) and spades (4) are black.</summary>
    public static bool IsRed(int suit) => suit is 1 or 3;

    /// <summary>The suit's ink: red or black, or in the four-colour deck hearts red, clubs green, diamonds blue, spades black.</summary>
    public static Color32 SuitColor(int suit) => FourColour
        ? suit switch { 1 => Red, 2 => Green, 3 => Blue, _ => Black }
        : IsRed(suit) ? Red : Black;

    public static bool IsCourt(int rank) => rank is 30 or 4 or 3;

    /// <summary>Number of pips of a number card (7 to 10), 0 for the others.</summary>
    public static int PipCount(int rank) => rank switch
    {
        1 => 7,
        2 => 8,
        20 => 9,
        11 => 10,
        _ => 0,
    };

    private static readonly Vector2[] Seven = { new(0, 0), new(1, 0), new(0, .5f), new(1, .5f), new(0, 1), new(1, 1), new(.5f, .25f) };
    private static readonly Vector2[] Eight = { new(0, 0), new(1, 0), new(0, .5f), new(1, .5f), new(0, 1), new(1, 1), new(.5f, .25f), new(.5f, .75f) };
    private static readonly Vector2[] Nine =
    {
        new(0, 0), new(1, 0), new(0, 1 / 3f), new(1, 1 / 3f), new(0, 2 / 3f), new(1, 2 / 3f), new(0, 1), new(1, 1), new(.5f, .5f),
    };
    private static readonly Vector2[] Ten =
    {
        new(0, 0), new(1, 0), new(0, 1 / 3f), new(1, 1 / 3f), new(0, 2 / 3f), new(1, 2 / 3f), new(0, 1), new(1, 1),
        new(.5f, 1 / 6f), new(.5f, 5 / 6f),
    };

    /// <summary>
    /// Pip centres of a number card in the pip area, each coordinate 0..1 (x across, y down),
    /// in the classic arrangement. Empty for aces and court cards.
    /// </summary>
    public static ReadOnlySpan<Vector2> PipLayout(int rank) => rank switch
    {
        1 => Seven,
        2 => Eight,
        20 => Nine,
        11 => Ten,
        _ => ReadOnlySpan<Vector2>.Empty,
    };

    /// <summary>Pips in the lower half are printed upside down, as on a real card.</summary>
    public static bool PipUpsideDown(Vector2 pip) => pip.Y > 0.5f;
}
