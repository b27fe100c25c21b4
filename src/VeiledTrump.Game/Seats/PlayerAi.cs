using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Players;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Seats;

/// <summary>
/// A seat without a controller answers by computer play: the seat's player decides from the seat's observation of
/// the core, and the seat carries the answer out with the Part's timing.
/// </summary>
public sealed partial class Player
{
    /// <summary>The computer player of this seat; the classic player unless the table chose another.</summary>
    public IComputerPlayer? brain;

    private IComputerPlayer Brain() => brain ??= new ClassicPlayer(App.Random);

    private Move Decide()
    {
        var move = Brain().Decide(Observation.Of(Controller().Core, bordPositionOfThePlayer));
        if (brain is ClassicPlayer classic)
        {
            trump = classic.Trump;
            maxBid = classic.MaxBid;
        }
        return move;
    }

    private void AISetBid()
    {
        var move = Decide();
        ResponseToSetBid(move.Kind == MoveKind.Bid ? move.Value : 0);
    }

    private void AISetTrump()
    {
        var move = Decide();
        ResponseToSetTrump(move.Kind == MoveKind.NameTrump ? move.Value : trump);
    }

    private bool RandomDoubleAnswer() => Decide().Yes;

    private void AISelectACard()
    {
        var move = Decide();
        if (move.Kind == MoveKind.ShowTrump)
        {
            // A reveal that abandons the hand ends the seat's turn; otherwise it chooses again, trump shown.
            if (RevealTrump()) return;
            move = Decide();
        }
        if (move.Kind != MoveKind.Play) return;
        Card? view = null;
        foreach (var c in cards) if (c.gameObject.activeSelf) { view = c; break; }
        view ??= cards.Count > 0 ? cards[0] : null;
        if (view == null) return;
        ResponseToPlayACard(view, CardBits.Code(move.Value));
    }
}
