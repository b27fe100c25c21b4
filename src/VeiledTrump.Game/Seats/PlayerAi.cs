using VeiledTrump.Game.Cards;
using VeiledTrump.Players;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Seats;

/// <summary>
/// A seat without a controller answers by computer play: the seat's player decides from the seat's observation of
/// the core, and the seat carries the answer out with the Part's timing. A player that thinks long decides on a
/// worker thread in the window; its answer is carried out on the game thread once it comes, if the question still
/// stands.
/// </summary>
public sealed partial class Player
{
    /// <summary>The computer player of this seat; the classic player unless the table chose another.</summary>
    public IComputerPlayer? brain;

    private Task<Move>? _thinking;
    private Action<Move>? _answer;
    private (int Hand, Phase Phase, int Bids, int Plays, bool Shown) _askedIn;

    /// <summary>Whether the seat's player is still working out an answer off the game thread.</summary>
    public bool IsThinking => _thinking != null;

    private IComputerPlayer Brain() => brain ??= new ClassicPlayer(App.Random);

    /// <summary>The trump a classic player remembers from its last bid calculation (it carries across hands).</summary>
    public int RememberedTrump => brain is ClassicPlayer classic ? classic.Trump : 0;

    /// <summary>Gives a resumed game's classic player the trump it remembered.</summary>
    public void RestoreRememberedTrump(int suit)
    {
        if (Brain() is not ClassicPlayer classic) return;
        classic.Trump = suit;
        trump = suit;
    }

    /// <summary>Asks the seat's player and hands its answer to <paramref name="then"/>, now or when it comes.</summary>
    private void Decide(Action<Move> then)
    {
        var seen = Observation.Of(Controller().Core, bordPositionOfThePlayer);
        var player = Brain();
        if (player.ThinksLong && App.Services.Get<BackgroundThinking>() != null)
        {
            _answer = then;
            _askedIn = Question(Controller().Core);
            // A thread of its own: a decision may take seconds, and the shared pool may be busy with other work.
            _thinking = Task.Factory.StartNew(() => player.Decide(seen), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            return;
        }
        var move = player.Decide(seen);
        if (player is ClassicPlayer classic)
        {
            trump = classic.Trump;
            maxBid = classic.MaxBid;
        }
        then(move);
    }

    protected override void Update()
    {
        if (_thinking is not { IsCompleted: true } done) return;
        var then = _answer!;
        _thinking = null;
        _answer = null;
        // The game may have moved on meanwhile (a restart, a new hand): an answer to an old question is dropped.
        // Another seat answering the same question (the two doubling answers) does not change it.
        ref readonly var core = ref Controller().Core;
        if (done.IsCompletedSuccessfully && Question(core) == _askedIn && GameRules.IsAsked(core, bordPositionOfThePlayer)) then(done.Result);
        else if (done.IsFaulted) App.Log.Log($"Seat {bordPositionOfThePlayer}'s player failed: {done.Exception?.GetBaseException().Message}");
    }

    /// <summary>What identifies the question a seat was asked.</summary>
    private static (int, Phase, int, int, bool) Question(in GameState s) => (s.HandNumber, s.Phase, s.BidCount, s.PlayCount, s.TrumpShown);

    private void AISetBid() => Decide(m => ResponseToSetBid(m.Kind == MoveKind.Bid ? m.Value : 0));

    private void AISetTrump() => Decide(m => ResponseToSetTrump(m.Kind == MoveKind.NameTrump ? m.Value : trump));

    private void AIDouble(bool redouble) => Decide(m =>
    {
        if (redouble) ResponseToSetRedouble(m.Yes);
        else ResponseToSetDouble(m.Yes);
    });

    private void AISelectACard() => Decide(PlayChosen);

    private void PlayChosen(Move move)
    {
        if (move.Kind == MoveKind.ShowTrump)
        {
            // A reveal that abandons the hand ends the seat's turn; otherwise it chooses again, trump shown.
            if (!RevealTrump()) Decide(PlayChosen);
            return;
        }
        if (move.Kind != MoveKind.Play) return;
        Card? view = null;
        foreach (var c in cards) if (c.gameObject.activeSelf) { view = c; break; }
        view ??= cards.Count > 0 ? cards[0] : null;
        if (view == null) return;
        ResponseToPlayACard(view, CardBits.Code(move.Value));
    }
}
