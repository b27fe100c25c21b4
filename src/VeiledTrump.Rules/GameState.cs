namespace VeiledTrump.Rules;

/// <summary>
/// The whole state of a game and of its hand. A plain struct of inline values: copying it clones the game, and
/// <see cref="GameRules"/> applies moves to it. Fields are written only by <see cref="GameRules"/>; everybody else reads.
/// Seats are 0..3, the next seat after s is (s + 1) mod 4; group 1 is seats 0 and 2, group 2 seats 1 and 3.
/// </summary>
public struct GameState
{
    public RuleOptions Options;
    public Phase Phase;

    /// <summary>The dealer; −1 before the first hand of a game.</summary>
    public int Dealer;

    /// <summary>Hands begun in this game, abandoned ones included.</summary>
    public int HandNumber;

    /// <summary>The cards each seat holds now.</summary>
    public Seats4<uint> Hands;

    /// <summary>The cards dealt to each seat in this hand (four after the first round, eight after the second).</summary>
    public Seats4<uint> Dealt;

    /// <summary>The shuffled deck of this hand as bits, in dealing order: seat 0's four, seat 1's, ... then round two.</summary>
    public Bytes32 Deck;

    // Bidding
    public int HighestBid;
    public int HighestBidder;
    /// <summary>Seats that may still be asked to bid (bit per seat).</summary>
    public int ActiveBidders;
    /// <summary>The seat asked to bid, −1 when nobody is.</summary>
    public int BidTurn;
    /// <summary>Answers to the bid question in the order given: seat × 32 + value.</summary>
    public Bytes32 Bids;
    public int BidCount;

    // Trump and doubling
    /// <summary>The trump as named: 1..4, or 0 for the seventh card.</summary>
    public int TrumpNamed;
    /// <summary>The trump suit 1..4; 0 while the seventh card has not yet fixed it.</summary>
    public int Trump;
    public bool TrumpShown;
    public bool Doubled;
    public bool Redoubled;
    /// <summary>Seats asked the question of <see cref="Phase"/> (double, redouble, restart) that have not answered.</summary>
    public int Pending;
    /// <summary>Answers given to the double question (bit per seat: 1 = yes), and to the redouble question.</summary>
    public int DoubleAnswers, DoubleYes, RedoubleAnswers, RedoubleYes;
    /// <summary>Seats that were dealt no card of the final trump (bit per seat), fixed when the deal is complete.</summary>
    public int TrumpMissing;

    // Play
    /// <summary>The seat to play next; between tricks the seat that leads.</summary>
    public int Turn;
    public int Leader;
    /// <summary>The cards of the trick in progress as bits, 8 bits each in play order.</summary>
    public uint Trick;
    public int TrickCount;
    public int TricksDone;
    /// <summary>Card points taken by each seat in this hand.</summary>
    public Seats4<int> Points;
    /// <summary>Every card of the hand in play order: seat × 32 + bit.</summary>
    public Bytes32 Plays;
    public int PlayCount;

    // The reveal
    /// <summary>The seat that asked for the trump, −1 while it is hidden.</summary>
    public int RevealSeat;
    /// <summary>Tricks completed when the trump was shown.</summary>
    public int RevealTrick;
    /// <summary>The seat whose marriage moved the contract, −1 when none.</summary>
    public int MarriageSeat;

    // The game
    public int Group1Score, Group2Score;
    /// <summary>The group that won the game, 0 while it runs.</summary>
    public int Winner;

    /// <summary>The card of the trick at index i (0..3) in play order, as a bit.</summary>
    public readonly int TrickCard(int i) => GameRules.CardOf(Trick, i);

    /// <summary>The led suit 1..4, or 0 when the trick is empty.</summary>
    public readonly int LedSuit => TrickCount == 0 ? 0 : CardBits.Suit(GameRules.CardOf(Trick, 0));

    /// <summary>The cards played so far in this hand by any seat.</summary>
    public readonly uint Played => GameRules.PlayedCards(Plays, PlayCount);

    public readonly int Score(int group) => group == 1 ? Group1Score : Group2Score;

    public readonly bool IsGameOver => Phase == Phase.GameOver;

    /// <summary>The points taken by a seat's group in this hand.</summary>
    public readonly int GroupPoints(int seat) => Points[seat & 1] + Points[(seat & 1) + 2];

    /// <summary>A fresh game: no hand yet, scores 0:0, waiting for the first deal.</summary>
    public static GameState NewGame(RuleOptions options = default)
    {
        var s = new GameState { Options = options };
        s.Dealer = -1;
        s.HighestBid = 15;
        s.BidTurn = -1;
        s.RevealSeat = -1;
        s.MarriageSeat = -1;
        return s;
    }
}
