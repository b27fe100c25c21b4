using VeiledTrump.Engine.Core;
using VeiledTrump.Players.Knowledge;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Screens;

/// <summary>
/// One estimate of the bidder's chance per question, worked out once off the game thread and shared by every panel
/// that shows it (the stakes and the hint), so that no two figures on the table disagree. Null: no estimate.
/// </summary>
public sealed class SharedContractChance
{
    private long _key = -1;
    private Task<double?>? _task;

    /// <summary>The table's one estimate (made on first use).</summary>
    public static SharedContractChance Of(App app)
    {
        var shared = app.Services.Get<SharedContractChance>();
        if (shared == null)
        {
            shared = new SharedContractChance();
            app.Services.Set(shared);
        }
        return shared;
    }

    /// <summary>The estimate for the question the observation is at: the one already under way for it, or a new one.</summary>
    public Task<double?> For(in Observation o, IContractOdds? odds = null)
    {
        long key = Key(o);
        if (key == _key && _task != null) return _task;
        var copy = o;
        var judge = odds;
        _key = key;
        _task = Task.Run(() => (judge ?? new ExpertContractOdds()).TryChance(copy, out double c) ? c : (double?)null);
        return _task;
    }

    /// <summary>What makes a question the same: the hand, its phase, the seat asked, the contract and its doubling.</summary>
    private static long Key(in Observation o) =>
        ((long)o.HandNumber << 24) ^ ((long)o.Phase << 16) ^ ((long)o.Seat << 12) ^ ((long)o.HighestBid << 4) ^ ((long)o.HighestBidder << 1)
        ^ (o.Doubled ? 1L << 40 : 0) ^ ((long)o.Group1Score << 44) ^ ((long)o.Group2Score << 50);
}
