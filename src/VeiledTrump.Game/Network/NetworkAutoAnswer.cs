using VeiledTrump.Engine.Core;
using VeiledTrump.Players;
using VeiledTrump.Rules;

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

    /// <summary>Called with what the own seat's player is given, each time it decides (tests compare it with the host's core).</summary>
    public Action<Observation>? Deciding { get; set; }

    private ClassicPlayer? _player;
    private MultiplayerPlayerController? _awaitingReveal;
    private bool _revealSeen;

    /// <summary>The decision of this machine's computer player, from what this machine has been told.</summary>
    private Move Decide()
    {
        _player ??= new ClassicPlayer(app.Random, ClassicStyle.Networked);
        var projection = MultiplayerInfoHolder._instance?.projection;
        if (projection == null) return default;
        var seen = projection.Seen();
        Deciding?.Invoke(seen);
        return _player.Decide(seen);
    }

    public void Bid(MultiplayerPlayerController c) => Answer("bid", () =>
    {
        var m = Decide();
        c.CmdSetBid(m.Kind == MoveKind.Bid ? m.Value : 0);
    });

    public void Trump(MultiplayerPlayerController c) => Answer("trump", () => c.CmdResponseToSetTrump(Decide().Value));

    public void Double(MultiplayerPlayerController c, bool redouble) => Answer(redouble ? "redouble" : "double", () =>
    {
        bool v = Decide().Yes;
        if (redouble) c.CmdResponseToSetReDouble(v);
        else c.CmdResponseToSetDouble(v);
    });

    /// <summary>The own seat has shown its dealt cards.</summary>
    public void CardsShown(MultiplayerPlayerController c)
    {
        ushort round = ClientServerConnector._instance?.dealRound ?? 0;
        Answer("shown", () => c.CmdCardShown(round));
    }

    public void Play(MultiplayerPlayerController c) => Answer("play", () => PlayNow(c));

    /// <summary>Plays, or first asks for the trump, which this machine learns only when the host shows it.</summary>
    private void PlayNow(MultiplayerPlayerController c)
    {
        var m = Decide();
        if (m.Kind == MoveKind.ShowTrump)
        {
            _awaitingReveal = c;
            _revealSeen = false;
            c.CmdShowTermCard();
            return;
        }
        if (m.Kind == MoveKind.Play) c.CmdPlayCardWithValue(CardBits.Code(m.Value));
    }

    /// <summary>The host showed the trump; the seat that asked for it chooses its card on the next frame.</summary>
    public void TrumpShown() => _revealSeen = _awaitingReveal != null;

    /// <summary>Once per frame: after the reveal, the card, unless the hand was abandoned meanwhile.</summary>
    public void Tick()
    {
        if (!_revealSeen || _awaitingReveal is not { } c) return;
        _awaitingReveal = null;
        _revealSeen = false;
        if (MultiplayerInfoHolder._instance?.projection.Asked == Question.Play) PlayNow(c);
    }
}
