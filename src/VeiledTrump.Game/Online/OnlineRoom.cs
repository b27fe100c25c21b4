using VeiledTrump.Engine.Services;
using VeiledTrump.Net.Online;

namespace VeiledTrump.Game.Online;

/// <summary>
/// The link to an online room as the lobby hands it to the table (kept in the App's services meanwhile): the client,
/// every piece of news it heard in order with the time it came (the record of the hands scored before a return in
/// its place among them), and the seat's ticket, kept in the settings at each welcome and forgotten when the room is
/// over for this machine.
/// </summary>
public sealed class OnlineRoom
{
    /// <summary>News kept for a table that falls far behind: beyond this the oldest goes, and the table draws the hand afresh.</summary>
    private const int MaxWaiting = 256;

    private readonly Queue<(TableNews? News, int[]? Hands, double At)> _news = new();
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();

    public OnlineRoom(OnlineClient client, ISettingsStore settings, string server)
    {
        Client = client;
        client.Told += n => Enqueue(n, null);
        client.ScoredHandsTold += ScoredHands;
        client.Welcomed += w =>
        {
            if (w.Seat >= 0 && w.Ticket.Length > 0) new OnlineTicket(server, w.Code, w.Seat, w.Ticket).Save(settings);
        };
        client.Ended += _ =>
        {
            // A link given up may still come back with the ticket; a room that is over, or that does not know it, may not.
            if (client.EndReason is Refusal.GameOver or Refusal.UnknownTicket or Refusal.NoSuchRoom or Refusal.RoomClosed) OnlineTicket.Forget(settings);
        };
    }

    public OnlineClient Client { get; }

    /// <summary>Real seconds since the room was opened: when each news came, for the answer time left.</summary>
    public double Seconds => _clock.Elapsed.TotalSeconds;

    /// <summary>News heard and not yet shown.</summary>
    public int Waiting => _news.Count;

    /// <summary>The room's record of the hands scored so far (as the room wrote it, read by the table when its turn comes).</summary>
    public void ScoredHands(int[] record) => Enqueue(null, record);

    private void Enqueue(TableNews? news, int[]? hands)
    {
        _news.Enqueue((news, hands, Seconds));
        while (_news.Count > MaxWaiting) _news.Dequeue();
    }

    /// <summary>The next thing heard: news, or (with no news) the record of the hands scored before.</summary>
    public bool TryNext(out TableNews? news, out int[]? hands, out double at)
    {
        if (_news.TryDequeue(out var n))
        {
            (news, hands, at) = n;
            return true;
        }
        (news, hands, at) = (null, null, 0);
        return false;
    }
}
