namespace VeiledTrump.Game.Screens;

/// <summary>The rules as the rules screen tells them.</summary>
public static class RulesText
{
    public const string Title = "How to play";

    public static readonly string[] Pages =
    {
        "Four players in two teams: you and the partner opposite against East and West. 32 cards, 7 to ace in four suits.\n\n" +
        "Card order in each suit, strongest first: J 9 A 10 K Q 8 7.\n" +
        "Card points: J 3, 9 2, A 1, 10 1, K, Q, 8 and 7 nothing. Eight tricks, 28 points in all.",

        "Bidding: after four cards each, the players bid from 16 up to 28 or pass; the highest bid wins the contract.\n\n" +
        "Hidden trump: the winner names a trump suit in secret (or lets its seventh card decide). The opponents may then " +
        "double, and the bidder's side redouble (the hand then counts 2 or 4 times); four more cards follow.\n\n" +
        "Seventh card: when the bidder lets its seventh card decide, that card fixes the trump at the second deal and any " +
        "double or redouble lapses: the hand counts once.",

        "Play: follow the led suit when you can. A player who cannot follow may ask to see the trump (T): from then on trumps win tricks.\n\n" +
        "Marriage: when the trump is shown, a player holding both the trump king and queen moves the contract by 4 (within 16..28): " +
        "down for the bidder's side, up for the other.\n\n" +
        "Reset: if both players of a side hold no trump at all when it is shown, the same dealer deals the hand again.",

        "Scoring: the bidder's side needs at least its contract in card points. Made: it scores 1; failed: it loses 1 " +
        "(times 2 when doubled, 4 when redoubled).\n\n" +
        "Game end: the first team to 6 game points wins; a team that falls to -6 loses.",
    };
}
