using VeiledTrump.Rules;

namespace VeiledTrump.Players;

/// <summary>
/// Plays whole games through the rules core with four computer players and no scene: the deck, its shuffle from the
/// random source, and the players' answers in the order the table asks them.
/// </summary>
public sealed class TableRunner
{
    /// <summary>
    /// Draws the single-player table takes from the random source when it is built, before its first deal (the
    /// celebration's flakes). A core run burns as many per game so that both give the same games for one seed.
    /// </summary>
    public const int TableBuildDraws = 490;

    /// <summary>Moves after which a game counts as stalled (a whole game takes a few thousand).</summary>
    public const int StallMoves = 1_000_000;

    private readonly IRandomSource _random;
    private readonly Func<int, int, int> _range;
    private readonly int[] _deck = new int[CardBits.Count];
    private Observation _seen;

    public TableRunner(IRandomSource random)
    {
        _random = random;
        _range = random.Range;
    }

    public RuleOptions Options { get; init; }

    /// <summary>Called with the state after every move or deal (tests check invariants with it).</summary>
    public Action<GameState>? AfterStep { get; set; }

    /// <summary>Plays one game to its end; <paramref name="players"/> answer for seats 0..3. Returns the final state.</summary>
    public GameState PlayGame(IComputerPlayer[] players, IEventSink? sink = null)
    {
        Deck.FillInitial(_deck);
        var state = GameState.NewGame(Options);
        int moves = 0;
        while (state.Phase != Phase.GameOver)
        {
            if (state.Phase == Phase.WaitingForDeal)
            {
                Deck.Shuffle(_deck, _range);
                GameRules.StartHand(ref state, _deck, sink);
            }
            else
            {
                int seat = GameRules.ToAct(state);
                Observation.Fill(ref _seen, state, seat);
                var move = players[seat].Decide(_seen);
                if (!GameRules.Apply(ref state, seat, move, sink))
                    throw new InvalidOperationException($"Seat {seat} chose the illegal move {move} in phase {state.Phase}.");
            }
            AfterStep?.Invoke(state);
            if (++moves > StallMoves) throw new InvalidOperationException("The game stalled.");
        }
        return state;
    }
}
