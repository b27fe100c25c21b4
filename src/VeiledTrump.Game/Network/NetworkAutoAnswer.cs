namespace VeiledTrump.Game.Network;

/// <summary>
/// Answers this machine's own seat with the computer decisions instead of opening panels: for headless host and join
/// runs. The answers still travel as the seat's commands, so the host checks them like any human's.
/// </summary>
public sealed class NetworkAutoAnswer
{
    public void Bid(MultiplayerPlayerController c) => c.player?.AISetBid();

    public void Trump(MultiplayerPlayerController c)
    {
        if (c.player != null) c.CmdResponseToSetTrump(c.player.ChooseTrump());
    }

    public void Double(MultiplayerPlayerController c, bool redouble)
    {
        bool v = c.player?.RandomDoubleAnswer() ?? false;
        if (redouble) c.CmdResponseToSetReDouble(v);
        else c.CmdResponseToSetDouble(v);
    }

    public void Play(MultiplayerPlayerController c) => c.player?.AISelectACard();
}
