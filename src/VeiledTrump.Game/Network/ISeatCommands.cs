namespace VeiledTrump.Game.Network;

/// <summary>
/// Where the seats' commands go on the machine whose endpoint runs the table: the host's driver
/// (<see cref="MultiplayerGameController"/>), or the room server of an online table (<see cref="Online.OnlineTable"/>).
/// </summary>
public interface ISeatCommands
{
    void UpdateBid(MultiplayerPlayerController from, int v);
    void SetTrump(MultiplayerPlayerController from, int v);
    void SetIsDaubled(MultiplayerPlayerController from, bool v);
    void SetIsReDaubled(MultiplayerPlayerController from, bool v);
    void ShowTermCard(MultiplayerPlayerController from);
    void PlayCard(MultiplayerPlayerController from, int value);
    void ResponseToRestartHand(MultiplayerPlayerController from);
    void CardShown(MultiplayerPlayerController from, ushort round);
    void UpdateTrumpFor7thcard(MultiplayerPlayerController from, int v);
    void TrumpMissingReport(MultiplayerPlayerController from, bool isTermMissing);
    void MarriageReport(MultiplayerPlayerController from, bool isMarriage);
}
