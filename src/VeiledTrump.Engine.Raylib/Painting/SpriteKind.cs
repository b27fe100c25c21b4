namespace VeiledTrump.Engine.Raylib.Painting;

/// <summary>What family of picture a sprite key names.</summary>
internal enum SpriteKind
{
    Unknown,
    CardFace,
    CardBack,
    ScoreCard,
    Trump,
    Suit,
    Icon,
}
