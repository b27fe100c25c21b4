using VeiledTrump.Game.Seats;

namespace VeiledTrump.Game.Network;

/// <summary>
/// Computer play of a networked seat: the same decisions as the single-player computer seat, answering through the
/// seat's commands. Runs on the host for computer seats, and on a headless machine for its own seat.
/// </summary>
public sealed partial class MultiplayerPlayer
{
    /// <summary>Bid limit and trump to name from the first four cards; the score bonus comes from the seat's own group.</summary>
    private void CalculateBid()
    {
        var holder = Holder();
        int pos = controller?.playerPos ?? 1;
        int own = pos % 2 == 1 ? holder.group1Score : holder.group2Score;
        maxBid = ComputerPlay.CalculateBid(cardValue, own, out trump);
    }

    /// <summary>The bid this seat's computer play gives now.</summary>
    public int ChooseBid()
    {
        if (maxBid == 15) CalculateBid();
        return ComputerPlay.BidFor(maxBid, Holder().highestBid);
    }

    /// <summary>The trump this seat's computer play names (0: the seventh card decides).</summary>
    public int ChooseTrump()
    {
        if (maxBid == 15 && cardValue.Count > 0) CalculateBid();
        return trump;
    }

    public void AISetBid() => controller?.CmdSetBid(ChooseBid());

    public void ResponseToSetTrump(int v) => controller?.CmdResponseToSetTrump(v);

    public bool RandomDoubleAnswer() => ComputerPlay.DoubleAnswer(App.Random);

    /// <summary>Chooses a card and sends it; asks for the trump first when the seat cannot follow while it is hidden.</summary>
    public void AISelectACard()
    {
        var holder = Holder();
        // The reveal goes to the host as a command; the choice goes on with the hand as it is now.
        int chosen = ComputerPlay.ChooseCard(cardValue, TrickCards(), holder.isTrampShown, holder.trumpCard,
            () => isTermMissing, cardWeights.Count > 0 ? cardWeights[0] : 30, () =>
            {
                ShowTrumpCard();
                return false;
            });
        controller?.CmdPlayCardWithValue(chosen);
    }

    private MultiplayerInfoHolder Holder() => infoHolder ??= MultiplayerInfoHolder._instance
        ?? throw new InvalidOperationException("The networked table has no shared state.");
}
