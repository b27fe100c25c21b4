using VeiledTrump.Rules;

namespace VeiledTrump.Table;

/// <summary>
/// The draws the single-player table takes from the game's random source when a game is won: the celebration lays
/// out its flakes. A run through the rules core takes the same draws after each won game, so that it plays the same
/// deals as the scene for one seed (a test compares the two histories byte for byte).
/// </summary>
public static class CelebrationDraws
{
    private const int Flakes = 70;

    public static void Take(IRandomSource random)
    {
        for (int i = 0; i < Flakes; i++)
        {
            random.Range(0, 8);
            random.Range(0, 8);
            random.Range(0, 1280);
            random.Range(-720, 720);
            random.Range(-40, 40);
            random.Range(0, 120);
            random.Range(0, 628);
        }
    }
}
