using VeiledTrump.Players;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Seats;

/// <summary>
/// The computer player of a seat without a controller. The table asks it through the seat's port when an answer is
/// due; the seat only shows what it decided, once the table tells it.
/// </summary>
public sealed partial class Player
{
    /// <summary>The computer player of this seat; the classic player unless the table chose another.</summary>
    public IComputerPlayer? brain;

    private volatile bool _thinking;

    /// <summary>Whether the seat's player is working out an answer that the table has not yet carried out.</summary>
    public bool IsThinking => _thinking;

    internal IComputerPlayer Brain() => brain ??= new ClassicPlayer(App.Random);

    /// <summary>The trump a classic player remembers from its last bid calculation (it carries across hands).</summary>
    public int RememberedTrump => brain is ClassicPlayer classic ? classic.Trump : 0;

    /// <summary>Gives a resumed game's classic player the trump it remembered.</summary>
    public void RestoreRememberedTrump(int suit)
    {
        if (Brain() is not ClassicPlayer classic) return;
        classic.Trump = suit;
        trump = suit;
    }

    /// <summary>The seat's player, as the table's port for this seat asks it (on a worker thread when it thinks long).</summary>
    internal IComputerPlayer AsAsked() => new Asked(this);

    /// <summary>The seat was asked, or what it decided was shown: whatever it thought before is done with.</summary>
    internal void DoneThinking() => _thinking = false;

    private sealed class Asked(Player seat) : IComputerPlayer
    {
        /// <summary>Asked by the table as it hands a decision to a worker thread: from then on the seat thinks.</summary>
        public bool ThinksLong
        {
            get
            {
                bool aside = seat.Brain().ThinksLong;
                if (aside) seat._thinking = true;
                return aside;
            }
        }

        public Move Decide(in Observation o)
        {
            var player = seat.brain ?? seat.Brain();
            if (player.ThinksLong) seat._thinking = true;
            var move = player.Decide(o);
            if (player is ClassicPlayer classic)
            {
                seat.trump = classic.Trump;
                seat.maxBid = classic.MaxBid;
            }
            return move;
        }
    }
}
