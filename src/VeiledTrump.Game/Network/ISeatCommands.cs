using VeiledTrump.Rules;

namespace VeiledTrump.Game.Network;

/// <summary>
/// Where the seats' commands go on the machine whose endpoint runs the table: the host's driver
/// (<see cref="HostCommands"/>), or the room server of an online table (<see cref="Online.OnlineTable"/>).
/// </summary>
public interface ISeatCommands
{
    /// <summary>The answer to the question standing for the sender's seat.</summary>
    void Answer(MultiplayerPlayerController from, Move move, string what);
    void Card(MultiplayerPlayerController from, int value);
    void RestartAnswer(MultiplayerPlayerController from);
    void CardShown(MultiplayerPlayerController from, ushort round);
    void SeventhCard(MultiplayerPlayerController from, int v);
    void TrumpMissing(MultiplayerPlayerController from, bool isTermMissing);
    void Marriage(MultiplayerPlayerController from, bool isMarriage);
}
