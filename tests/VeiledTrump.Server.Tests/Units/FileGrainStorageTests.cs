using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Orleans.Serialization;
using VeiledTrump.Server.Rooms;
using VeiledTrump.Server.Storage;

namespace VeiledTrump.Server.Tests.Units;

public sealed class FileGrainStorageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vt-store-" + Guid.NewGuid().ToString("N")[..10]);
    private readonly ServiceProvider _services = new ServiceCollection().AddSerializer().BuildServiceProvider();

    private FileGrainStorage Store() => new(_dir, fsync: true, _services.GetRequiredService<Serializer>(), NullLogger.Instance);

    private sealed class Held<T> : IGrainState<T> where T : class, new()
    {
        [System.Diagnostics.CodeAnalysis.AllowNull]
        public T State { get; set; } = new();
        public string? ETag { get; set; }
        public bool RecordExists { get; set; }
    }

    private static GrainId Room(string key) => GrainId.Create("room", key);

    [Fact]
    public async Task AStoredRoomReadsBackAndAClearedOneIsGone()
    {
        var store = Store();
        var s = new Held<RoomState> { State = new RoomState { Seed = 77, HumanSeats = 3, Moves = [1, 2, 3] } };
        await store.WriteStateAsync("room", Room("K7QMX3TD"), s);
        var back = new Held<RoomState>();
        await Store().ReadStateAsync("room", Room("K7QMX3TD"), back);
        Assert.True(back.RecordExists);
        Assert.Equal(77UL, back.State.Seed);
        Assert.Equal([1, 2, 3], back.State.Moves);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        await store.ClearStateAsync("room", Room("K7QMX3TD"), back);
        Assert.Empty(Directory.GetFiles(_dir));
    }

    [Fact]
    public async Task MovesAreAppendedAndHalfAMoveLeftByAKillIsReadAsNone()
    {
        var store = Store();
        var s = new Held<RoomState> { State = new RoomState { Seed = 5, Moves = [7] } };
        await store.WriteStateAsync("room", Room("JOURNALS"), s);
        s.State.Moves.AddRange([300, 9000]);
        await store.WriteStateAsync("room", Room("JOURNALS"), s);
        var journal = Path.ChangeExtension(store.PathOf("room", Room("JOURNALS")), ".moves");
        Assert.Equal(6, new FileInfo(journal).Length);
        await File.AppendAllBytesAsync(journal, [42]);
        var back = new Held<RoomState>();
        await Store().ReadStateAsync("room", Room("JOURNALS"), back);
        Assert.Equal([7, 300, 9000], back.State.Moves);
        Assert.Equal(5UL, back.State.Seed);
    }

    [Fact]
    public void AKeyCannotNameAFileOutsideTheFolder()
    {
        var path = Store().PathOf("room", Room("../../etc/passwd"));
        Assert.Equal(Path.GetFullPath(_dir), Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    [Fact]
    public async Task ADamagedFileIsKeptAsideAndNotTakenForAnEmptyRoom()
    {
        var store = Store();
        var s = new Held<RoomState> { State = new RoomState { Seed = 1 } };
        await store.WriteStateAsync("room", Room("AAAAAAAA"), s);
        var path = store.PathOf("room", Room("AAAAAAAA"));
        File.WriteAllBytes(path, [1, 2, 3, 4, 5]);
        var back = new Held<RoomState>();
        await store.ReadStateAsync("room", Room("AAAAAAAA"), back);
        Assert.False(back.RecordExists);
        Assert.True(File.Exists(path + ".damaged"));
    }

    [Fact]
    public async Task TheSweepRemovesOnlyFilesIdleForTheTime()
    {
        var store = Store();
        await store.WriteStateAsync("room", Room("OLDROOMS"), new Held<RoomState> { State = new RoomState() });
        await store.WriteStateAsync("room", Room("NEWROOMS"), new Held<RoomState> { State = new RoomState() });
        File.SetLastWriteTimeUtc(store.PathOf("room", Room("OLDROOMS")), DateTime.UtcNow.AddHours(-2));
        Assert.Equal(1, FileGrainStorage.Sweep(_dir, TimeSpan.FromHours(1)));
        Assert.True(File.Exists(store.PathOf("room", Room("NEWROOMS"))));
    }

    public void Dispose()
    {
        _services.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
