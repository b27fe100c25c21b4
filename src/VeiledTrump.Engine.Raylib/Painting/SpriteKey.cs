/*
 * Turns a picture key of the form family:argument into a kind plus the suit, rank or icon name
 * needed to paint it. SpriteAtlas.Paint switches on the kind, so a key that fits no rule comes
 * back as Unknown and ends in the placeholder picture.
 */
using System.Globalization;

namespace VeiledTrump.Engine.Raylib.Painting;

/// <summary>A parsed sprite key: "card:130", "card:back", "card:200", "trump:0", "suit:3", "ui:felt".</summary>
internal readonly record struct SpriteKey(SpriteKind Kind, int Suit, int Rank, string Icon)
{
    public static readonly string[] Icons =
    {
        "indicator-on", "indicator-off", "sound-on", "sound-off", "deck", "felt", "dealer",
    };

    public static SpriteKey Parse(string key)
    {
        var unknown = new SpriteKey(SpriteKind.Unknown, 0, 0, "");
        int colon = key.IndexOf(':');
        // A missing colon gives -1 and a leading one gives 0, so both end here.
        if (colon <= 0) return unknown;
        var family = key.AsSpan(0, colon);
        var arg = key.AsSpan(colon + 1);

        if (family.SequenceEqual("ui"))
        {
            foreach (var icon in Icons)
                if (arg.SequenceEqual(icon)) return new SpriteKey(SpriteKind.Icon, 0, 0, icon);
            return unknown;
        }
        if (family.SequenceEqual("card") && arg.SequenceEqual("back")) return new SpriteKey(SpriteKind.CardBack, 0, 0, "");
        // NumberStyles.None takes digits only, so a sign, a space or an empty argument makes the
        // key unknown.
        if (!int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return unknown;

        if (family.SequenceEqual("card"))
        {
            if (n == 0) return new SpriteKey(SpriteKind.CardBack, 0, 0, "");
            // Hundreds are the suit and the remainder is the rank: 130 gives suit 1, rank 30,
            // while 530 gives suit 5 and is rejected.
            int suit = n / 100, rank = n % 100;
            if (suit is < 1 or > 4) return unknown;
            if (rank == 0) return new SpriteKey(SpriteKind.ScoreCard, suit, 0, "");
            return CardLook.IsRank(rank) ? new SpriteKey(SpriteKind.CardFace, suit, rank, "") : unknown;
        }
        if (family.SequenceEqual("trump") && n is >= 0 and <= 4) return new SpriteKey(SpriteKind.Trump, n, 0, "");
        if (family.SequenceEqual("suit") && n is >= 1 and <= 4) return new SpriteKey(SpriteKind.Suit, n, 0, "");
        return unknown;
    }
}
