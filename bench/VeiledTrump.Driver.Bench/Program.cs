using System.Diagnostics;
using System.Globalization;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;
using VeiledTrump.Table;
using VeiledTrump.Table.Ports;

// Many table drivers in one process, as a server holds rooms: four classic seats each, the single-player pauses
// kept on each table's virtual clock, every table on its own seed. CPU per hand is the process's processor time over
// the hands played; memory per table is the live managed heap with every table seated and dealt, over the tables.
// Then the memory one table holds while it waits for a person's answer (a remote seat 0, history recorded).
// dotnet run -c Release --project bench/VeiledTrump.Driver.Bench -- [threads, 1] [games per table at 1 table, 300]
int threads = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1;
int soloGames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;

Run(1, soloGames, threads); // warm-up
Console.WriteLine($"threads {threads}");
Console.WriteLine("tables | games | hands | hands/s | CPU per hand | memory per table");
foreach (var (tables, games) in new[] { (1, soloGames), (200, 400), (1000, 2000) })
{
    var r = Run(tables, games, threads);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{tables} | {games} | {r.Hands} | {r.HandsPerSecond:0} | {r.CpuMsPerHand:0.000} ms | {r.BytesPerTable / 1024:0.0} KiB"));
}

const int Waiting = 1000;
long before = GC.GetTotalMemory(true);
var held = new List<TableDriver>(Waiting);
for (int i = 0; i < Waiting; i++) held.Add(WaitingTable((ulong)(500 + i)));
long after = GC.GetTotalMemory(true);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"a table waiting for a person's card: {(after - before) / (double)Waiting / 1024:0.0} KiB ({Waiting} tables, each with its history of the hand so far)"));
GC.KeepAlive(held);
return 0;

static SimulationResult Run(int tables, int games, int threads) =>
    new ManyTables(1, tables, threads, null) { SeedPerGame = true }.Run(games);

// A table whose seat 0 is a person on another machine, brought to where it waits for that seat's card in the third
// trick or later (the hand's history and the table's queue of news have grown by then).
static TableDriver WaitingTable(ulong seed)
{
    var clock = new VirtualClock();
    var random = new SeededRandom(seed);
    var table = new TableDriver(new TableSetup
    {
        Random = random, Pacing = TablePacing.Networked, AnswerTimeout = 45, History = new HandHistoryRecorder(null),
    }, clock);
    table.Sit(0, SeatKind.Remote, new RemotePort(_ => { }), "person");
    for (int seat = 1; seat < 4; seat++) table.Sit(seat, SeatKind.Computer, new LocalComputerPort(() => new VeiledTrump.Players.ClassicPlayer(random)), "computer");
    table.Start();
    while (table.Seat(0) is not { Serial: not 0, Question: Question.Play } || table.Core.TricksDone < 2)
    {
        if (table.Seat(0).Serial != 0) table.Answer(0, table.Seat(0).Serial, Decide(table.Observe(0)));
        clock.Now = table.NextDue;
        table.Advance(clock.Now);
    }
    return table;
}

// The person's answers: the first legal move (the bench measures memory, not play).
static Move Decide(in Observation o)
{
    return o.Question switch
    {
        Question.Bid => Move.Pass,
        Question.NameTrump => Move.NameTrump(0),
        Question.Double => Move.Double(false),
        Question.Redouble => Move.Redouble(false),
        Question.ConfirmRestart => Move.ConfirmRestart,
        _ => o.CanShowTrump ? Move.ShowTrump : Move.Play(CardBits.Lowest(o.Playable)),
    };
}
