using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;

namespace VeiledTrump.Game.Network;

/// <summary>What the networked table scene provides to the table channel: the deck place and the four seat views in screen order.</summary>
public sealed class NetworkTableLayout : Component
{
    public GameObject? deck;
    public MultiplayerPlayer[] seats = Array.Empty<MultiplayerPlayer>();

    /// <summary>This table's record of the hands as this machine was told them.</summary>
    public ToldHands? told;

    protected override void OnDestroy()
    {
        // The record belongs to this table: a table built next (the single-player one) starts its own.
        if (told == null) return;
        // A machine that may go back to its seat keeps what it was told of the game for the table it comes back to.
        if (App.Services.Get<RejoinTicket>() is { } ticket) ticket.Told = told;
        if (ReferenceEquals(App.Services.Get<ToldHands>(), told)) App.Services.Set<ToldHands>(null);
        if (ReferenceEquals(App.Services.Get<HandHistoryRecorder>(), told.Recorder)) App.Services.Set<HandHistoryRecorder>(null);
    }
}
