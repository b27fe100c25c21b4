namespace VeiledTrump.Rules.Tests;

/// <summary>Builds states for rule cases: a deck that gives each seat chosen cards, and moves applied in turn.</summary>
internal static class Deal
{
    /// <summary>
    /// A deck whose first round gives seat s <paramref name="first"/>[s] and whose second round gives it
    /// <paramref name="second"/>[s] (codes, in dealing order); cards not named fill the rest in deck order.
    /// </summary>
    public static int[] Deck(int[][] first, int[][]? second = null)
    {
        var deck = new int[32];
        var used = new HashSet<int>();
        foreach (var h in first) foreach (var c in h) used.Add(c);
        if (second != null) foreach (var h in second) foreach (var c in h) used.Add(c);
        var rest = new Queue<int>();
        Span<int> all = stackalloc int[32];
        VeiledTrump.Rules.Deck.FillInitial(all);
        foreach (var c in all) if (!used.Contains(c)) rest.Enqueue(c);
        for (int seat = 0; seat < 4; seat++)
            for (int k = 0; k < 4; k++)
            {
                deck[4 * seat + k] = k < first[seat].Length ? first[seat][k] : rest.Dequeue();
                var s2 = second?[seat];
                deck[16 + 4 * seat + k] = s2 != null && k < s2.Length ? s2[k] : rest.Dequeue();
            }
        return deck;
    }

    public static GameState Started(int[] deck, int dealerBefore = -1, RuleOptions options = default)
    {
        var s = GameState.NewGame(options);
        s.Dealer = dealerBefore;
        GameRules.StartHand(ref s, deck);
        return s;
    }

    /// <summary>Applies a move for whoever is asked; fails the test when it is illegal.</summary>
    public static void Do(ref GameState s, Move m, IEventSink? sink = null)
    {
        int seat = GameRules.ToAct(s);
        Assert.True(GameRules.Apply(ref s, seat, m, sink), $"seat {seat} may not {m} in {s.Phase}");
    }

    /// <summary>Bids the given values in asking order, then names the trump and answers no to doubling.</summary>
    public static void ToPlay(ref GameState s, int trump, params int[] bids)
    {
        foreach (int b in bids) Do(ref s, Move.Bid(b));
        Assert.Equal(Phase.NamingTrump, s.Phase);
        Do(ref s, Move.NameTrump(trump));
        Do(ref s, Move.Double(false));
        Do(ref s, Move.Double(false));
        Assert.Equal(Phase.Playing, s.Phase);
    }

    public static void Play(ref GameState s, int code, IEventSink? sink = null) => Do(ref s, Move.PlayCode(code), sink);

    public sealed class Recorder : IEventSink
    {
        public readonly List<GameEvent> Events = new();
        public void On(in GameEvent e, in GameState after) => Events.Add(e);
    }
}
