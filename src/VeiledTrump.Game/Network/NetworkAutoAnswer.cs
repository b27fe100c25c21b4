using VeiledTrump.Engine.Core;

namespace VeiledTrump.Game.Network;

/// <summary>
/// Answers this machine's own seat with the computer decisions instead of opening panels: for headless host and join
/// runs. The answers still travel as the seat's commands, so the host checks them like any human's. Questions of a
/// kind in <see cref="Hold"/> wait until <see cref="Release"/>, as a slow player would.
/// </summary>
public sealed class NetworkAutoAnswer(App app)
{
    /// <summary>Kinds of question to hold: "bid", "trump", "double", "redouble", "play", "shown".</summary>
    public HashSet<string> Hold { get; } = new();

    /// <summary>The kind of the question being held, or null.</summary>
    public string? Holding { get; private set; }

    private Action? _held;
    private string? _heldKind;

    /// <summary>Called with the kind of each answer right after it is sent (benchmarks time the host's echo from here).</summary>
    public Action<string>? Answered { get; set; }

    /// <summary>Answers the held question now.</summary>
    public void Release()
    {
        var a = _held;
        var kind = _heldKind ?? "";
        _held = null;
        _heldKind = null;
        Holding = null;
        if (a == null) return;
        using (app.Enter()) a();
        Answered?.Invoke(kind);
    }

    private void Answer(string kind, Action a)
    {
        if (Hold.Contains(kind))
        {
            Holding = kind;
            _heldKind = kind;
            _held = a;
            return;
        }
        a();
        Answered?.Invoke(kind);
    }

    public void Bid(MultiplayerPlayerController c) => Answer("bid", () => c.player?.AISetBid());

    public void Trump(MultiplayerPlayerController c) => Answer("trump", () =>
    {
        if (c.player != null) c.CmdResponseToSetTrump(c.player.ChooseTrump());
    });

    public void Double(MultiplayerPlayerController c, bool redouble) => Answer(redouble ? "redouble" : "double", () =>
    {
        bool v = c.player?.RandomDoubleAnswer() ?? false;
        if (redouble) c.CmdResponseToSetReDouble(v);
        else c.CmdResponseToSetDouble(v);
    });

    /// <summary>The own seat has shown its dealt cards.</summary>
    public void CardsShown(MultiplayerPlayerController c) => Answer("shown", c.CmdCardShown);

    public void Play(MultiplayerPlayerController c) => Answer("play", () => c.player?.AISelectACard());
}
