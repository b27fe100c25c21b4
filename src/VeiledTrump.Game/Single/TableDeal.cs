using System.Collections;
using VeiledTrump.Engine.Scheduling;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Single;

/// <summary>
/// A deal as the single-player table shows it: sixteen cards fly from the deck to the seats 0.25 s apart (from the
/// seat after the dealer), the codes go to the seats from the front of the deck, the seats show their cards and each
/// reports it; the fourth report ends the deal's pause at the table.
/// </summary>
internal sealed class TableDeal(GameController table)
{
    private static readonly WaitForSeconds DealGap = new(0.25f);
    private static readonly WaitForSeconds AfterDeal = new(0.8f);

    /// <summary>Deals the next four cards of each seat.</summary>
    public void Begin()
    {
        table.cradGivenCounter += 1;
        table.Holder().Show(table.Core);
        // The first deal gives the front half of the deck, the second the back half.
        if (table.cards.Length != CardBits.Count) table.cards = table.cardCollection?.cards ?? table.Table.DeckOrder.ToArray();
        table.givenCardCount = 16 * Math.Clamp(table.cradGivenCounter - 1, 0, 1);
        table.StartCoroutine(Flights());
        for (int seat = 0; seat < 4; seat++)
            for (int k = 0; k < 4; k++)
            {
                table.players[seat].AddCard(table.cards[table.givenCardCount]);
                table.givenCardCount += 1;
            }
    }

    private IEnumerator Flights()
    {
        var settings = table.App.Settings;
        int dealer = table.Core.Dealer;
        var from = table.shuffleStartPoint ?? table.gameObject;
        for (int i = 0; i < 4; i++)
        {
            var seat = table.players[(dealer + 1 + i) % 4];
            for (int k = 0; k < 4; k++)
            {
                var card = table.floaintCardManager?.GetFloatingCard();
                if (card != null)
                {
                    card.SetStartPoint(from);
                    card.SetValue(0);
                    card.SetTarget(seat.gameObject);
                }
                yield return TablePace.Wait(settings, DealGap);
            }
        }
        yield return TablePace.Wait(settings, AfterDeal);
        for (int i = 0; i < 4; i++) table.players[i].ShowCard();
    }

    /// <summary>A seat reports that it shows its cards; the fourth report ends the deal.</summary>
    public void Shown(int seat)
    {
        var shown = table.cardShown;
        shown[seat] = true;
        for (int i = 0; i < 4; i++) if (!shown[i]) return;
        for (int i = 0; i < 4; i++) shown[i] = false;
        if (table.cradGivenCounter != 1)
        {
            table.shuffleStartPoint?.SetActive(false);
            table.News.ShowContract();
        }
        table.DealDone();
    }
}
