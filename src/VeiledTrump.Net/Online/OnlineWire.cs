/*
 * Turns the room protocol's records into framed bytes and back. Each message with arguments has a
 * Read method that must take the fields in the order its writer put them, since nothing on the
 * wire names a field. Writers go through Frame, which adds the header and closes the frame. On
 * receipt, Open checks the target and hands back a reader placed after the header; the caller
 * picks the Read method by the header's identifier. Those methods end with EnsureEnd and report
 * bad input by throwing, so a message comes back whole or not at all. No state is kept between
 * calls.
 */
using VeiledTrump.Net.Codec;
using VeiledTrump.Rules;

namespace VeiledTrump.Net.Online;

/// <summary>
/// Encodes and strictly decodes the room server's messages. Every frame is one message: the frame length, the kind,
/// the identifier, the target 0, then the arguments; reading refuses truncation, trailing bytes and overlong fields.
/// </summary>
public static class OnlineWire
{
    /// <summary>
    /// Limits applied when reading; MaxEvents and MaxGateways also cut what is sent. They leave
    /// room for the longest regular values: 20 code points kept by PlayerName.Clean take at most 80
    /// bytes in UTF-8, and a gateway of a 253-character host, a colon and five port digits takes
    /// 259.
    /// </summary>
    private const int MaxNameBytes = 96, MaxCodeBytes = 32, MaxTicketBytes = 64, MaxEvents = 64, MaxGateways = 16, MaxGatewayBytes = 270;

    /// <summary>
    /// Builds one complete message; a null body gives a frame with a header and no arguments. The
    /// length can only be settled once the body is written, so CompleteFrame comes after it, and
    /// ToArray takes the bytes out before the writer is disposed.
    /// </summary>
    private static byte[] Frame(MessageKind kind, uint id, Action<NetWriter>? body)
    {
        using var w = new NetWriter(96);
        w.WriteHeader(kind, id, 0);
        body?.Invoke(w);
        w.CompleteFrame();
        return w.ToArray();
    }

    // ---- machine to server ----

    public static byte[] CreateRoom(CreateRequest r) => Frame(MessageKind.Command, OnlineIds.CmdCreateRoom, w =>
    {
        // The version leads the arguments because CheckVersion reads it before anything whose
        // layout might differ.
        w.WriteInt32(OnlineIds.Version);
        w.WriteString(r.Name);
        w.WriteInt32(r.HumanSeats);
        w.WriteInt32(r.Games);
        // The flag tells a seed of 0 from no seed. Both halves are written either way, so the
        // layout stays the same: a seed of 0x100000002 goes out as low 2, high 1, and no seed as
        // false, 0, 0.
        w.WriteBool(r.Seed.HasValue);
        ulong seed = r.Seed ?? 0;
        w.WriteUInt32((uint)seed);
        w.WriteUInt32((uint)(seed >> 32));
        w.WriteBool(r.Watch);
    });

    public static byte[] JoinRoom(JoinRequest r) => Frame(MessageKind.Command, OnlineIds.CmdJoinRoom, w =>
    {
        w.WriteInt32(OnlineIds.Version);
        w.WriteString(r.Code);
        w.WriteString(r.Name);
        w.WriteString(r.Ticket);
        w.WriteBool(r.Spectator);
    });

    /// <summary>
    /// The serial is the one TableNews gave with the question, so an answer to a question since
    /// replaced can be refused as StaleSerial.
    /// </summary>
    public static byte[] Answer(int serial, Move move) => Frame(MessageKind.Command, OnlineIds.CmdAnswer, w =>
    {
        w.WriteInt32(serial);
        w.WriteInt32((int)move.Kind);
        w.WriteInt32(move.Value);
    });

    /// <summary>
    /// The identifier alone carries the meaning here, as in Leave, so neither has a Read method.
    /// </summary>
    public static byte[] StartNow() => Frame(MessageKind.Command, OnlineIds.CmdStartNow, null);

    public static byte[] Leave() => Frame(MessageKind.Command, OnlineIds.CmdLeave, null);

    // ---- server to machine ----

    public static byte[] WelcomeFrame(Welcome v) => Frame(MessageKind.RemoteCall, OnlineIds.RpcWelcome, w =>
    {
        w.WriteString(v.Code);
        w.WriteInt32(v.Seat);
        w.WriteString(v.Ticket);
        w.WriteInt32(v.HumanSeats);
    });

    /// <summary>
    /// The text travels beside the number, so a receiver whose Refusal lacks that number still has
    /// something to show.
    /// </summary>
    public static byte[] Refused(Refusal why) => Frame(MessageKind.RemoteCall, OnlineIds.RpcRefused, w =>
    {
        w.WriteInt32((int)why);
        w.WriteString(RefusalText.Of(why));
    });

    /// <summary>
    /// Returns the serial of the refused answer so the machine can tell which one failed. Unlike
    /// Refused it sends no text; RefusalText.Of can give it from the reason.
    /// </summary>
    public static byte[] AnswerRefused(int serial, Refusal why) => Frame(MessageKind.RemoteCall, OnlineIds.RpcAnswerRefused, w =>
    {
        w.WriteInt32(serial);
        w.WriteInt32((int)why);
    });

    /// <summary>The gateways of the server's cluster (HOST:PORT each), where a machine may go when its own is lost.</summary>
    public static byte[] Gateways(IReadOnlyList<string> gateways) => Frame(MessageKind.RemoteCall, OnlineIds.RpcGateways, w =>
    {
        // The count is cut before it is written, so it matches the strings that follow and passes
        // the limit in ReadGateways: of 20 gateways the first 16 are sent.
        int n = Math.Min(gateways.Count, MaxGateways);
        w.WriteInt32(n);
        for (int i = 0; i < n; i++) w.WriteString(gateways[i]);
    });

    /// <summary>
    /// The game's hands scored before a seat took its place again (or a spectator came), as that seat was told them:
    /// the record the local network's host gives a machine back at its seat, whose reader checks it.
    /// </summary>
    public static byte[] ScoredHands(int[] record) => Frame(MessageKind.RemoteCall, OnlineIds.RpcScoredHands, w => w.WriteIntArray(record));

    public static byte[] RoomClosed(Refusal why) => Frame(MessageKind.RemoteCall, OnlineIds.RpcRoomClosed, w => w.WriteInt32((int)why));

    /// <summary>
    /// The table has four seats, so no count is sent. The list must hold at least four entries in
    /// seat order; a shorter one throws and further ones are ignored.
    /// </summary>
    public static byte[] Roster(IReadOnlyList<RosterSeat> seats, bool started) => Frame(MessageKind.RemoteCall, OnlineIds.RpcRoster, w =>
    {
        for (int i = 0; i < 4; i++)
        {
            w.WriteString(seats[i].Name);
            w.WriteInt32((int)seats[i].Kind);
            w.WriteBool(seats[i].Present);
        }
        w.WriteBool(started);
    });

    public static byte[] Told(TableNews news) => Frame(MessageKind.RemoteCall, OnlineIds.RpcTold, w =>
    {
        w.WriteInt32(news.Step);
        // Count and loop share the same cap and must stay in step, or the reader would take event
        // fields for the view. With 70 events, 64 is written and the last six are left out.
        w.WriteInt32(Math.Min(news.Events.Count, MaxEvents));
        for (int i = 0; i < news.Events.Count && i < MaxEvents; i++)
        {
            var e = news.Events[i];
            w.WriteInt32((int)e.Kind);
            w.WriteInt32(e.Seat);
            w.WriteInt32(e.Value);
            w.WriteInt32(e.Extra);
        }
        WriteView(w, news.View);
        w.WriteInt32(news.Serial);
        w.WriteInt32(news.DeadlineMs);
        // The pause came later than the rest: a frame without it (an older server's) still reads.
        w.WriteInt32(news.Pause);
        w.WriteInt32(news.PauseMs);
    });

    /// <summary>
    /// Writes the observation field by field, without tags; ReadView must change together with it,
    /// as a field added, dropped or moved on one side shifts all that follow.
    /// </summary>
    private static void WriteView(NetWriter w, in Observation o)
    {
        w.WriteInt32(o.Seat);
        // The only rule option sent; the reader builds a fresh RuleOptions from it.
        w.WriteByte(o.Options.RestartOnReveal);
        w.WriteByte((byte)o.Phase);
        w.WriteByte((byte)o.Question);
        w.WriteInt32(o.Dealer);
        w.WriteInt32(o.HandNumber);
        w.WriteUInt32(o.Hand);
        w.WriteUInt32(o.Dealt);
        for (int k = 0; k < 4; k++) w.WriteByte(o.FirstRound[k]);
        for (int k = 0; k < 4; k++) w.WriteByte(o.SecondRound[k]);
        w.WriteInt32(o.DealtCount);
        w.WriteInt32(o.HighestBid);
        w.WriteInt32(o.HighestBidder);
        w.WriteInt32(o.ActiveBidders);
        w.WriteInt32(o.BidTurn);
        w.WriteInt32(o.BidCount);
        // Only the bids made so far are sent, with BidCount just before them to tell the reader
        // how many bytes to take. Plays below follow the same pattern.
        for (int k = 0; k < o.BidCount; k++) w.WriteByte(o.Bids[k]);
        w.WriteInt32(o.TrumpNamed);
        w.WriteInt32(o.Trump);
        w.WriteBool(o.TrumpShown);
        w.WriteBool(o.Doubled);
        w.WriteBool(o.Redoubled);
        w.WriteInt32(o.Pending);
        w.WriteInt32(o.DoubleAnswers);
        w.WriteInt32(o.DoubleYes);
        w.WriteInt32(o.RedoubleAnswers);
        w.WriteInt32(o.RedoubleYes);
        w.WriteInt32(o.Turn);
        w.WriteInt32(o.Leader);
        w.WriteUInt32(o.Trick);
        w.WriteInt32(o.TrickCount);
        w.WriteInt32(o.TricksDone);
        for (int k = 0; k < 4; k++) w.WriteInt32(o.Points[k]);
        w.WriteInt32(o.PlayCount);
        for (int k = 0; k < o.PlayCount; k++) w.WriteByte(o.Plays[k]);
        w.WriteInt32(o.RevealSeat);
        w.WriteInt32(o.RevealTrick);
        w.WriteInt32(o.MarriageSeat);
        w.WriteInt32(o.Group1Score);
        w.WriteInt32(o.Group2Score);
        w.WriteInt32(o.Winner);
    }

    // ---- reading ----

    /// <summary>Reads the header of one frame; the arguments follow in <paramref name="args"/>.</summary>
    /// <exception cref="NetDecodeException">The frame is malformed.</exception>
    public static MessageHeader Open(ReadOnlySpan<byte> frame, out NetReader args)
    {
        var h = MessageHeader.ReadFramed(frame, out int offset);
        // Rooms are not addressed by target: the link itself decides the room, so another value
        // means a malformed frame.
        if (h.NetId != 0) throw new NetDecodeException("Target must be the room (0).");
        args = new NetReader(frame[offset..]);
        return h;
    }

    /// <summary>
    /// Runs first in both hellos, so another version is reported as incompatible before a changed
    /// layout can show up as a decoding error.
    /// </summary>
    private static void CheckVersion(ref NetReader r)
    {
        int v = r.ReadInt32();
        if (v != OnlineIds.Version) throw new IncompatibleVersionException(v);
    }

    public static CreateRequest ReadCreateRoom(ref NetReader r)
    {
        CheckVersion(ref r);
        var name = r.ReadString(MaxNameBytes);
        int humans = r.ReadInt32();
        int games = r.ReadInt32();
        bool hasSeed = r.ReadBool();
        // Both halves are read even without a seed, to stay aligned with the writer. They are
        // widened to ulong because C# shifts a uint by 32 as if by 0; low 2 and high 1 give
        // 0x100000002 again.
        ulong lo = r.ReadUInt32(), hi = r.ReadUInt32();
        bool watch = r.ReadBool();
        r.EnsureEnd();
        return new CreateRequest(name, humans, games, hasSeed ? lo | (hi << 32) : null, watch);
    }

    public static JoinRequest ReadJoinRoom(ref NetReader r)
    {
        CheckVersion(ref r);
        var code = r.ReadString(MaxCodeBytes);
        var name = r.ReadString(MaxNameBytes);
        var ticket = r.ReadString(MaxTicketBytes);
        bool spectator = r.ReadBool();
        r.EnsureEnd();
        return new JoinRequest(code, name, ticket, spectator);
    }

    public static (int Serial, Move Move) ReadAnswer(ref NetReader r)
    {
        int serial = r.ReadInt32();
        int kind = r.ReadInt32();
        int value = r.ReadInt32();
        r.EnsureEnd();
        // Checked before the cast, since a cast accepts any int. ConfirmRestart is the upper
        // bound, so a kind placed after it in MoveKind is refused until this line changes. Whether
        // the move is legal is not judged here.
        if (kind is < 0 or > (int)MoveKind.ConfirmRestart) throw new NetDecodeException("No such move kind: " + kind);
        return (serial, new Move((MoveKind)kind, value));
    }

    public static Welcome ReadWelcome(ref NetReader r)
    {
        var code = r.ReadString(MaxCodeBytes);
        int seat = r.ReadInt32();
        var ticket = r.ReadString(MaxTicketBytes);
        int humans = r.ReadInt32();
        r.EnsureEnd();
        return new Welcome(code, seat, ticket, humans);
    }

    public static (Refusal Why, string Text) ReadRefused(ref NetReader r)
    {
        // The cast keeps a number this build has no name for, rather than failing; the text read
        // next still explains it.
        var why = (Refusal)r.ReadInt32();
        var text = r.ReadString(1024);
        r.EnsureEnd();
        return (why, text);
    }

    public static (int Serial, Refusal Why) ReadAnswerRefused(ref NetReader r)
    {
        int serial = r.ReadInt32();
        var why = (Refusal)r.ReadInt32();
        r.EnsureEnd();
        return (serial, why);
    }

    public static string[] ReadGateways(ref NetReader r)
    {
        // The count is bounded before it sizes the array, so a damaged one cannot cause a huge or
        // negative allocation.
        int n = Count(ref r, MaxGateways);
        var list = new string[n];
        for (int i = 0; i < n; i++) list[i] = r.ReadString(MaxGatewayBytes);
        r.EnsureEnd();
        return list;
    }

    /// <summary>
    /// The record as it came: here only the frame is checked (no more ints than it holds, nothing after them). What the
    /// ints say is read by the record's own reader, which refuses a damaged or oversized record whole, not the link.
    /// </summary>
    public static int[] ReadScoredHands(ref NetReader r)
    {
        var record = r.ReadIntArray();
        r.EnsureEnd();
        return record;
    }

    public static Refusal ReadRoomClosed(ref NetReader r)
    {
        var why = (Refusal)r.ReadInt32();
        r.EnsureEnd();
        return why;
    }

    public static (RosterSeat[] Seats, bool Started) ReadRoster(ref NetReader r)
    {
        var seats = new RosterSeat[4];
        for (int i = 0; i < 4; i++)
        {
            var name = r.ReadString(MaxNameBytes);
            var kind = (SeatKind)r.ReadInt32();
            bool present = r.ReadBool();
            seats[i] = new RosterSeat(name, kind, present);
        }
        bool started = r.ReadBool();
        r.EnsureEnd();
        return (seats, started);
    }

    public static TableNews ReadTold(ref NetReader r)
    {
        var news = new TableNews { Step = r.ReadInt32() };
        int n = r.ReadInt32();
        if (n is < 0 or > MaxEvents) throw new NetDecodeException("Too many events: " + n);
        // C# evaluates arguments from left to right, so the four reads follow the order Told
        // writes: kind, seat, value, extra.
        for (int i = 0; i < n; i++)
            news.Events.Add(new GameEvent((EventKind)r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32()));
        // View is a field, not a property, so it can be passed by reference and filled in place.
        ReadView(ref r, ref news.View);
        news.Serial = r.ReadInt32();
        news.DeadlineMs = r.ReadInt32();
        // With nothing left, Pause and PauseMs stay 0, which means no pause. If any bytes remain,
        // both ints must be there: a lone Pause fails as truncated.
        if (r.Remaining > 0)
        {
            news.Pause = r.ReadInt32();
            news.PauseMs = r.ReadInt32();
        }
        r.EnsureEnd();
        return news;
    }

    /// <summary>
    /// Reads a length and accepts 0 to max inclusive, so loops and allocations that use it stay
    /// bounded.
    /// </summary>
    private static int Count(ref NetReader r, int max)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > max) throw new NetDecodeException($"Count {n} out of 0..{max}.");
        return n;
    }

    /// <summary>
    /// Mirror of WriteView. It overwrites the observation as it reads, so after an exception the
    /// target may be half filled; ReadTold then returns nothing.
    /// </summary>
    private static void ReadView(ref NetReader r, ref Observation o)
    {
        o.Seat = r.ReadInt32();
        o.Options = new RuleOptions { RestartOnReveal = r.ReadByte() };
        o.Phase = (Phase)r.ReadByte();
        o.Question = (Question)r.ReadByte();
        o.Dealer = r.ReadInt32();
        o.HandNumber = r.ReadInt32();
        o.Hand = r.ReadUInt32();
        o.Dealt = r.ReadUInt32();
        for (int k = 0; k < 4; k++) o.FirstRound[k] = r.ReadByte();
        for (int k = 0; k < 4; k++) o.SecondRound[k] = r.ReadByte();
        o.DealtCount = r.ReadInt32();
        o.HighestBid = r.ReadInt32();
        o.HighestBidder = r.ReadInt32();
        o.ActiveBidders = r.ReadInt32();
        o.BidTurn = r.ReadInt32();
        // At most 32 bids are accepted, checked before the loop indexes Bids; a count of 33
        // throws. PlayCount has the same limit.
        o.BidCount = Count(ref r, 32);
        for (int k = 0; k < o.BidCount; k++) o.Bids[k] = r.ReadByte();
        o.TrumpNamed = r.ReadInt32();
        o.Trump = r.ReadInt32();
        o.TrumpShown = r.ReadBool();
        o.Doubled = r.ReadBool();
        o.Redoubled = r.ReadBool();
        o.Pending = r.ReadInt32();
        o.DoubleAnswers = r.ReadInt32();
        o.DoubleYes = r.ReadInt32();
        o.RedoubleAnswers = r.ReadInt32();
        o.RedoubleYes = r.ReadInt32();
        o.Turn = r.ReadInt32();
        o.Leader = r.ReadInt32();
        o.Trick = r.ReadUInt32();
        o.TrickCount = r.ReadInt32();
        o.TricksDone = r.ReadInt32();
        for (int k = 0; k < 4; k++) o.Points[k] = r.ReadInt32();
        o.PlayCount = Count(ref r, 32);
        for (int k = 0; k < o.PlayCount; k++) o.Plays[k] = r.ReadByte();
        o.RevealSeat = r.ReadInt32();
        o.RevealTrick = r.ReadInt32();
        o.MarriageSeat = r.ReadInt32();
        o.Group1Score = r.ReadInt32();
        o.Group2Score = r.ReadInt32();
        o.Winner = r.ReadInt32();
    }
}
