using VeiledTrump.Rules;

namespace VeiledTrump.Game.Tests.Knowledge;

/// <summary>Random legal games on the core, for property tests that look at every position.</summary>
internal static class RandomPlay
{
    /// <summary>Plays <paramref name="games"/> games of random legal moves and calls <paramref name="visit"/> at every position.</summary>
    public static void Games(int seed, int games, Action<GameState> visit)
    {
        var rng = new Random(seed);
        Span<Move> moves = stackalloc Move[32];
        var deck = new int[32];
        for (int g = 0; g < games; g++)
        {
            var s = GameState.NewGame();
            Deck.FillInitial(deck);
            for (int step = 0; step < 3000 && s.Phase != Phase.GameOver; step++)
            {
                if (s.Phase == Phase.WaitingForDeal)
                {
                    Deck.Shuffle(deck, rng.Next);
                    GameRules.StartHand(ref s, deck);
                }
                else
                {
                    int seat = GameRules.ToAct(s);
                    int n = GameRules.LegalMoves(s, seat, moves);
                    // Bids are mostly passes so that hands reach play quickly.
                    var m = s.Phase == Phase.Bidding && rng.Next(3) != 0 ? Move.Pass : moves[rng.Next(n)];
                    if (!GameRules.Apply(ref s, seat, m)) throw new InvalidOperationException("a legal move was refused");
                }
                visit(s);
            }
        }
    }
}
