/*
 * Works out the points the bidder's side takes with all hands open by playing every line to its
 * last card, as a yardstick for faster solvers. BidderPoints starts on an empty trick and Run
 * calls itself once per card played. All levels share the same hand and trick lists, so each level
 * must undo its changes before it returns.
 */
namespace VeiledTrump.Game.Tests.Knowledge;

/// <summary>
/// A deliberately plain minimax of open-hand trick play on card codes (suit = code / 100, strength = the order
/// 7 8 Q K 10 A 9 J, points 10 A = 1, 9 = 2, J = 3): every legal card, with and without asking for the hidden trump,
/// no bounds, no table. The bidder's side maximises its points.
/// </summary>
internal static class OpenHandMinimax
{
    private static readonly int[] Ranks = [1, 2, 3, 4, 11, 12, 20, 30];

    /// <summary>
    /// The place in Ranks is the strength: 230 gives rank 30 and strength 7, 201 gives strength 0.
    /// </summary>
    private static int Strength(int code) => Array.IndexOf(Ranks, code % 100);

    private static int Points(int code) => (code % 100) switch { 11 or 12 => 1, 20 => 2, 30 => 3, _ => 0 };

    public static int BidderPoints(List<int>[] hands, int leader, int trump, bool shown, int bidder) =>
        Run(hands, leader, trump, shown, bidder, new List<(int, int)>());

    private static int Run(List<int>[] hands, int leader, int trump, bool shown, int bidder, List<(int Seat, int Code)> trick)
    {
        if (trick.Count == 0 && hands.All(h => h.Count == 0)) return 0;
        int seat = (leader + trick.Count) % 4;
        int led = trick.Count > 0 ? trick[0].Code / 100 : 0;
        bool follow = led != 0 && hands[seat].Any(c => c / 100 == led);
        // Copied to a list because the loop below removes cards from the hand and puts them back.
        var cards = hands[seat].Where(c => !follow || c / 100 == led).ToList();
        bool mine = seat % 2 == bidder % 2;
        int best = mine ? int.MinValue : int.MaxValue;
        foreach (bool ask in led != 0 && !follow && !shown ? new[] { false, true } : new[] { false })
        {
            foreach (int card in cards)
            {
                hands[seat].Remove(card);
                trick.Add((seat, card));
                bool nowShown = shown || ask;
                int v;
                if (trick.Count == 4)
                {
                    // Bands keep the groups apart: shown trumps score from 200, the led suit from
                    // 100, other cards 0 to 7. With suit 3 shown as trump, 301 scores 200 and
                    // beats the led 230 at 107.
                    var winner = trick.OrderByDescending(t => t.Code / 100 == trump && nowShown ? 200 + Strength(t.Code) : t.Code / 100 == led || trick.IndexOf(t) == 0 ? 100 + Strength(t.Code) : Strength(t.Code)).First();
                    int pts = trick.Sum(t => Points(t.Code));
                    // The next trick is played in the same list, so the four cards are set aside
                    // and restored before the last one is taken back.
                    var done = trick.ToList();
                    trick.Clear();
                    v = (winner.Seat % 2 == bidder % 2 ? pts : 0) + Run(hands, winner.Seat, trump, nowShown, bidder, trick);
                    trick.AddRange(done);
                }
                else v = Run(hands, leader, trump, nowShown, bidder, trick);
                trick.RemoveAt(trick.Count - 1);
                hands[seat].Add(card);
                best = mine ? Math.Max(best, v) : Math.Min(best, v);
            }
        }
        return best;
    }
}
