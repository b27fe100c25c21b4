using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Single;

namespace VeiledTrump.Game.Seats;

/// <summary>Computer play of a seat without a controller: bid limit, bids, trump, doubling and card choice.</summary>
public sealed partial class Player
{
    /// <summary>Works out the bid limit and the trump to name from the first four cards and the game score.</summary>
    private void CalculateBid()
    {
        cardValue.Sort();
        var holder = GameInfoHolder._instance!;
        int other = bordPositionOfThePlayer % 2 == 1 ? holder.group1Score : holder.group2Score;
        int bonus = other == 4 ? 2 : other >= 5 ? 3 : 0;

        Span<int> counts = stackalloc int[5];
        bool mark = false;
        int baseBid = 0;
        bool pair = false;
        foreach (var c in cardValue)
        {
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
            // Count every card: the walk above may have stopped early only when a pair was found.
            counts.Clear();
            foreach (var c in cardValue) counts[c / 100]++;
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

    private void AISetBid()
    {
        if (maxBid == 15) CalculateBid();
        int highest = GameInfoHolder._instance!.highestBid;
        int v = maxBid < 16 ? 16 : maxBid > highest + 1 ? highest + 1 : maxBid;
        ResponseToSetBid(v);
    }

    private void AISetTrump() => ResponseToSetTrump(trump);

    /// <summary>Yes on one draw in twenty, whatever the cards.</summary>
    private bool RandomDoubleAnswer() => App.Random.Range(0, 20) > 18;

    private void AISelectACard()
    {
        gameBoard ??= App.FindObjectOfType<GameBoard>();
        var board = gameBoard!.cards;
        var holder = GameInfoHolder._instance!;
        int chosen;
        if (board.Count == 0)
        {
            chosen = -1;
            foreach (var c in cardValue) if (IsMaxOfTheSuit(c)) { chosen = c; break; }
            if (chosen < 0) chosen = GetMinimum(false);
        }
        else
        {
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
                if (maxRank == 30) chosen = maxCard;
                else if (board.Count == 3 && maxRank > GetMaxWeightOnTheBoard(true)) chosen = maxCard;
                else chosen = minCard;
            }
            else
            {
                bool revealedNow = false;
                if (!holder.isTrampShown)
                {
                    revealedNow = true;
                    if (RevealTrump()) return;
                }
                if (isTermMissing) chosen = GetMinimum(false);
                else
                {
                    int t = holder.trumpCard;
                    int minTrump = 0, maxTrump = 0;
                    foreach (var c in cardValue)
                    {
                        if (c / 100 != t) continue;
                        if (minTrump == 0 || c % 100 < minTrump % 100) minTrump = c;
                        if (maxTrump == 0 || c % 100 > maxTrump % 100) maxTrump = c;
                    }
                    if (maxTrump == 0) chosen = GetMinimum(false);
                    else if (revealedNow) chosen = minTrump;
                    else
                    {
                        int b = GetMaxWeightOnTheBoard(false);
                        chosen = board.Count == 3 && maxTrump % 100 <= b ? minTrump : maxTrump;
                    }
                }
            }
        }
        if (chosen < 100) return;
        Card? view = null;
        foreach (var c in cards) if (c.gameObject.activeSelf) { view = c; break; }
        if (view == null) view = cards.Count > 0 ? cards[0] : null;
        if (view == null) return;
        ResponseToPlayACard(view, chosen);
    }

    private int GetMinimum(bool firstCardfond)
    {
        if (cardValue.Count == 0) return 0;
        int result = cardValue[0];
        int threshold = 50;
        int led = firstCardfond && gameBoard != null && gameBoard.cards.Count > 0 ? gameBoard.cards[0] / 100 : 0;
        foreach (var c in cardValue)
        {
            if (firstCardfond && c / 100 != led) continue;
            if (c % 100 < threshold)
            {
                result = c;
                threshold = c % 100;
            }
        }
        return result;
    }

    private bool IsMaxOfTheSuit(int i) => cardWeights.Count > 0 ? i % 100 == cardWeights[0] : i % 100 == 30;

    private int GetMaxWeightOnTheBoard(bool firstCardfond)
    {
        var board = gameBoard!.cards;
        int suit = firstCardfond ? board[0] / 100 : GameInfoHolder._instance!.trumpCard;
        int best = 0;
        foreach (var c in board) if (c / 100 == suit && c % 100 > best) best = c % 100;
        return best;
    }
}
