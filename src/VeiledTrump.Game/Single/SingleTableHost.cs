using VeiledTrump.Players.History;
using VeiledTrump.Rules;
using VeiledTrump.Table;

namespace VeiledTrump.Game.Single;

/// <summary>
/// The single-player table as a host: one <see cref="TableDriver"/> holds the core, deals and puts the questions, each
/// with its serial; every seat answers through a port of this host. The driver is held while the core waits for a deal,
/// so the next hand is dealt when the scene asks for it (after its score and its pauses), from the scene's own deck.
/// </summary>
internal sealed class SingleTableHost
{
    private readonly TableDriver _driver;
    private readonly SeatPort[] _ports = new SeatPort[4];
    private readonly TableEvents _events = new();
    private readonly Func<HandHistoryRecorder?> _history;
    private bool _dealHeld;
    private bool _dealing;

    public SingleTableHost(IRandomSource random, Func<HandHistoryRecorder?> history)
    {
        _history = history;
        _driver = new TableDriver(new TableSetup { Random = random, Events = _events, TakesAnswersAsTheyCome = true }, new VirtualClock());
        for (int seat = 0; seat < 4; seat++)
        {
            _ports[seat] = new SeatPort(this);
            _driver.Sit(seat, SeatKind.Human, _ports[seat]);
        }
        // Nothing is dealt until the scene asks for the first hand.
        _driver.Hold();
        _dealHeld = true;
        _driver.Start();
    }

    public TableDriver Driver => _driver;

    public ref readonly GameState Core => ref _driver.Core;

    /// <summary>The last trick judged by the core: its winner, points and winning card's index.</summary>
    public (int Winner, int Points, int Index) LastTrick => (_events.TrickWinner, _events.TrickPoints, _events.TrickIndex);

    /// <summary>The last hand's result for each group.</summary>
    public (int Group1, int Group2) Result => (_events.Result1, _events.Result2);

    /// <summary>A seat's answer to the question standing for it; false when the table refuses it.</summary>
    public bool Answer(int seat, Move move)
    {
        if (seat is < 0 or > 3) return false;
        Refresh();
        return _driver.Answer(seat, _ports[seat].Serial, move) == AnswerResult.Accepted;
    }

    /// <summary>Puts the table into a state on this deck: held while the state waits for a deal, its seats asked otherwise.</summary>
    public void Load(in GameState state, ReadOnlySpan<int> deck)
    {
        bool waits = state.Phase == Phase.WaitingForDeal;
        if (waits && !_dealHeld)
        {
            _driver.Hold();
            _dealHeld = true;
        }
        Refresh();
        _driver.Load(state, deck);
        if (!waits && _dealHeld)
        {
            _dealHeld = false;
            _driver.Release();
        }
    }

    /// <summary>Deals the next hand from <paramref name="deck"/>, which is left in the order the shuffle gave it.</summary>
    public void Deal(int[] deck)
    {
        if (_driver.Core.Phase != Phase.WaitingForDeal) return;
        // The deck may have been set since the driver last saw it (a resumed game, a stacked deck).
        _driver.Load(_driver.Core, deck);
        Refresh();
        _dealing = true;
        try
        {
            if (_dealHeld)
            {
                _dealHeld = false;
                _driver.Release();
            }
        }
        finally
        {
            _dealing = false;
        }
        _driver.DeckOrder.CopyTo(deck);
    }

    /// <summary>A seat's port was told something: once the core waits for a deal, the table holds until it is asked to deal.</summary>
    private void Told()
    {
        if (_dealing || _dealHeld || _driver.Core.Phase != Phase.WaitingForDeal) return;
        _driver.Hold();
        _dealHeld = true;
    }

    /// <summary>The core's events go to the table's current record of the hands.</summary>
    private void Refresh() => _events.History = _history();

    /// <summary>One seat at the driver: it keeps the serial of the question standing for the seat, which its answer carries.</summary>
    private sealed class SeatPort(SingleTableHost host) : ISeatPort
    {
        public int Serial { get; private set; }

        public void Tell(in SeatMessage message)
        {
            if (message.Kind == SeatMessageKind.Question && message.Serial != 0) Serial = message.Serial;
            host.Told();
        }
    }

    /// <summary>Keeps what the table needs of the core's events and passes them on to the hand history.</summary>
    private sealed class TableEvents : IEventSink
    {
        public HandHistoryRecorder? History;
        public int TrickWinner, TrickPoints, TrickIndex;
        public int Result1, Result2;

        public void On(in GameEvent e, in GameState after)
        {
            switch (e.Kind)
            {
                case EventKind.TrickWon:
                    (TrickWinner, TrickPoints, TrickIndex) = (e.Seat, e.Value, e.Extra);
                    break;
                case EventKind.HandScored:
                    (Result1, Result2) = (e.Value, e.Extra);
                    break;
            }
            History?.On(e, after);
        }
    }
}
