namespace VeiledTrump.Server.Rooms;

/// <summary>What a room stores: its set-up, its seats and every accepted move. The table is rebuilt from it.</summary>
[GenerateSerializer]
public sealed class RoomState
{
    [Id(0)] public ulong Seed { get; set; }
    [Id(1)] public int HumanSeats { get; set; }
    [Id(2)] public int Games { get; set; }
    [Id(3)] public string[] Names { get; set; } = ["", "", "", ""];
    /// <summary>Per seat: 0 open, 1 a person, 2 the computer.</summary>
    [Id(4)] public int[] Kinds { get; set; } = new int[4];
    /// <summary>SHA-256 of each seat's rejoin ticket (the ticket itself is never stored).</summary>
    [Id(5)] public string[] TicketHashes { get; set; } = ["", "", "", ""];
    [Id(6)] public bool Started { get; set; }
    [Id(7)] public List<int> Moves { get; set; } = new();
    [Id(8)] public DateTime CreatedUtc { get; set; }
    [Id(9)] public DateTime LastActiveUtc { get; set; }
    /// <summary>The silo that held the room when it was last stored (a cluster moves rooms between silos).</summary>
    [Id(10)] public string Silo { get; set; } = "";
}
