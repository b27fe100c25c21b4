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
        cardValue.Sort();
        var holder = Holder();
        int pos = controller?.playerPos ?? 1;
        int own = pos % 2 == 1 ? holder.group1Score : holder.group2Score;
        int bonus = own == 4 ? 2 : own >= 5 ? 3 : 0;

        Span<int> counts = stackalloc int[5];
        bool mark = false;
        int baseBid = 0;
        bool pair = false;
        foreach (var c in cardValue)
        {
            if (c / 100 is < 1 or > 4) continue;
            counts[c / 100]++;
            int rank = c % 100;
            if (rank == 4 && mark)
            {
                trump = c / 100;
                baseBid = 21;
                pair = true;
                break;
            }
            mark = rank == 3;
        }
        if (!pair)
        {
            counts.Clear();
            foreach (var c in cardValue) if (c / 100 is >= 1 and <= 4) counts[c / 100]++;
            int longest = 1;
            for (int s = 2; s <= 4; s++) if (counts[s] > counts[longest]) longest = s;
            int len = counts[longest];
            if (len == 2) { baseBid = 17; trump = longest; }
            else if (len == 3) { baseBid = 18; trump = longest; }
            else
            {
                baseBid = 16;
                trump = 0;
                int n = 0;
                foreach (var c in cardValue) if (c % 100 == 30) n++;
                if (n >= 2) baseBid = 16 + n - 1;
            }
        }
        maxBid = baseBid + bonus;
        if (trump != 0 && cardValue.Contains(trump * 100 + 30) && cardValue.Contains(trump * 100 + 20)) maxBid += 1;
    }

    /// <summary>The bid this seat's computer play gives now.</summary>
    public int ChooseBid()
    {
        if (maxBid == 15) CalculateBid();
        int highest = Holder().highestBid;
        return maxBid < 16 ? 16 : maxBid > highest + 1 ? highest + 1 : maxBid;
    }

    /// <summary>The trump this seat's computer play names (0: the seventh card decides).</summary>
    public int ChooseTrump()
    {
        if (maxBid == 15 && cardValue.Count > 0) CalculateBid();
        return trump;
    }

    public void AISetBid() => controller?.CmdSetBid(ChooseBid());

    public void ResponseToSetTrump(int v) => controller?.CmdResponseToSetTrump(v);

    /// <summary>Yes on one draw in twenty.</summary>
    public bool RandomDoubleAnswer() => App.Random.Range(0, 20) > 18;

    /// <summary>Chooses a card and sends it; asks for the trump first when the seat cannot follow while it is hidden.</summary>
    public void AISelectACard()
    {
        int chosen = ChooseCard(reveal: true);
        controller?.CmdPlayCardWithValue(chosen);
    }

    private int ChooseCard(bool reveal)
    {
        if (cardValue.Count == 0) return 0;
        var board = TrickCards();
        var holder = Holder();
        if (board.Count == 0)
        {
            foreach (var c in cardValue) if (IsMaxOfTheSuit(c)) return c;
            return GetMinimum();
        }
        int led = board[0] / 100;
        int minCard = 0, maxCard = 0;
        foreach (var c in cardValue)
        {
            if (c / 100 != led) continue;
            if (minCard == 0 || c % 100 < minCard % 100) minCard = c;
            if (maxCard == 0 || c % 100 > maxCard % 100) maxCard = c;
        }
        if (maxCard != 0)
        {
            int maxRank = maxCard % 100;
            if (maxRank == 30) return maxCard;
            if (board.Count == 3 && maxRank > GetMaxWeightOnTheBoard(led)) return maxCard;
            return minCard;
        }
        bool revealedNow = false;
        if (!holder.isTrampShown)
        {
            revealedNow = true;
            // The reveal goes to the host; the choice goes on with the hand as it is now.
            if (reveal) ShowTrumpCard();
        }
        if (cardValue.Count == 0) return 0;
        int t = holder.trumpCard;
        int minTrump = 0, maxTrump = 0;
        foreach (var c in cardValue)
        {
            if (c / 100 != t) continue;
            if (minTrump == 0 || c % 100 < minTrump % 100) minTrump = c;
            if (maxTrump == 0 || c % 100 > maxTrump % 100) maxTrump = c;
        }
        if (maxTrump == 0) return GetMinimum();
        if (revealedNow) return minTrump;
        int b = GetMaxWeightOnTheBoard(t);
        return board.Count == 3 && maxTrump % 100 <= b ? minTrump : maxTrump;
    }

    private int GetMinimum()
    {
        if (cardValue.Count == 0) return 0;
        int result = cardValue[0];
        int threshold = 50;
        foreach (var c in cardValue)
        {
            if (c % 100 >= threshold) continue;
            result = c;
            threshold = c % 100;
        }
        return result;
    }

    private bool IsMaxOfTheSuit(int i) => cardWeights.Count > 0 ? i % 100 == cardWeights[0] : i % 100 == 30;

    private int GetMaxWeightOnTheBoard(int suit)
    {
        int best = 0;
        foreach (var c in TrickCards()) if (c / 100 == suit && c % 100 > best) best = c % 100;
        return best;
    }

    private MultiplayerInfoHolder Holder() => infoHolder ??= MultiplayerInfoHolder._instance
        ?? throw new InvalidOperationException("The networked table has no shared state.");
}
