using VeiledTrump.Engine.Services;
using VeiledTrump.Rules;

namespace VeiledTrump.Testing;

/// <summary>
/// A random source under the test's control: the deck shuffle draws only swaps of a position with itself, so the
/// deck is dealt in the order the test put it in; every other draw is answered from a queue (then <see cref="Otherwise"/>).
/// </summary>
public sealed class StackedDeck : IRandomSource
{
    private int _shuffleDraws;

    /// <summary>Answers for draws that are not part of a shuffle, in order.</summary>
    public Queue<int> Answers { get; } = new();

    /// <summary>The answer once the queue is empty (0: computer seats never double).</summary>
    public int Otherwise { get; set; }

    public int Range(int min, int max)
    {
        if (min == 0 && max == 9999)
        {
            // 3 × 11 = 33 ≡ 1 (mod 32), so r = 11·i makes the shuffle swap position i with itself.
            int i = _shuffleDraws++ % 32;
            return 11 * i % 32;
        }
        int v = Answers.Count > 0 ? Answers.Dequeue() : Otherwise;
        return Math.Clamp(v, min, max - 1);
    }

    /// <summary>
    /// A deck order that deals the given eight cards to each seat: the first four of each hand in the first deal, the
    /// other four in the second.
    /// </summary>
    public static int[] Order(int[] seat0, int[] seat1, int[] seat2, int[] seat3)
    {
        var hands = new[] { seat0, seat1, seat2, seat3 };
        var deck = new int[32];
        for (int s = 0; s < 4; s++)
        {
            if (hands[s].Length != 8) throw new ArgumentException($"Seat {s} needs eight cards.");
            for (int k = 0; k < 4; k++)
            {
                deck[4 * s + k] = hands[s][k];
                deck[16 + 4 * s + k] = hands[s][4 + k];
            }
        }
        if (deck.Distinct().Count() != 32) throw new ArgumentException("The hands must hold 32 different cards.");
        return deck;
    }
}
