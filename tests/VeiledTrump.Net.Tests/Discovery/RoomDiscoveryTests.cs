/*
 * Exercises RoomDiscovery between separate apps over loopback sockets. The constructor starts one
 * listener that fills _rooms, and a test then adds announcers that send to the listener's port, so
 * the listener has to be running first. Run and RunFor tick every app in _apps, the listener
 * included, until a condition holds or a time has passed. xUnit creates a new instance for each
 * test, so listener, port and room list are not shared between tests.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Services;
using VeiledTrump.Net.Discovery;

namespace VeiledTrump.Net.Tests.Discovery;

/// <summary>Real UDP, loopback only, ephemeral ports.</summary>
[Collection("udp")]
public sealed class RoomDiscoveryTests : IDisposable
{
    /// <summary>
    /// Make adds every app here; an app left out would not be ticked by the loops or stopped by
    /// Dispose.
    /// </summary>
    private readonly List<App> _apps = new();
    private readonly App _listenerApp;
    private readonly RoomDiscovery _listener;
    private readonly RoomList _rooms = new();

    public RoomDiscoveryTests()
    {
        (_listenerApp, _listener) = Make(new DiscoverySettings { ListenAddress = "127.0.0.1", Port = 0, TargetAddress = "127.0.0.1" });
        _listener.roomList = _rooms;
        using (_listenerApp.Enter()) _listener.StartAsClient();
        // Port 0 lets the system pick a free port. ListenPort must report the real one, because
        // announcers are aimed at it.
        Assert.True(_listener.ListenPort > 0);
    }

    /// <summary>
    /// An announcer that a test stopped itself gets StopBroadcast a second time here.
    /// </summary>
    public void Dispose()
    {
        foreach (var app in _apps)
            foreach (var d in app.FindObjectsOfType<RoomDiscovery>()) d.StopBroadcast();
    }

    /// <summary>
    /// Creates and configures the component but does not start it, so callers can still set the
    /// room data, or use it only for encoding.
    /// </summary>
    private (App, RoomDiscovery) Make(DiscoverySettings settings)
    {
        var app = new App(new AppServices());
        _apps.Add(app);
        using (app.Enter())
        {
            var d = app.CreateObject("discovery").AddComponent<RoomDiscovery>();
            d.settings = settings;
            return (app, d);
        }
    }

    /// <summary>
    /// gamePort is the port that the room entry reports as hostPort; the datagrams themselves go to
    /// the listener's port.
    /// </summary>
    private RoomDiscovery Announcer(string room, int gamePort)
    {
        var (app, d) = Make(new DiscoverySettings { ListenAddress = "127.0.0.1", TargetAddress = "127.0.0.1", Port = _listener.ListenPort, Interval = 0.1 });
        d.broadcastData = room;
        d.gamePort = gamePort;
        using (app.Enter()) d.StartAsServer();
        return d;
    }

    /// <summary>
    /// The limit is wall-clock time, since real sockets deliver in real time. App time runs faster:
    /// each pass adds 0.05 seconds but sleeps only about 2 milliseconds.
    /// </summary>
    private void Run(Func<bool> done, double seconds = 3)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds) Assert.Fail("Not heard in time.");
            foreach (var app in _apps)
                using (app.Enter()) app.Tick(0.05f);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Used where nothing is expected to change, so there is no condition to wait for and the full
    /// time has to pass.
    /// </summary>
    private void RunFor(double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            foreach (var app in _apps)
                using (app.Enter()) app.Tick(0.05f);
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void Two_hosts_give_two_entries_even_with_the_same_room_name()
    {
        Announcer("Friday", 40001);
        Announcer("Friday", 40002);
        Run(() => _rooms.roomList.Count == 2);
        // Sorted because either announcer may be heard first.
        Assert.Equal(new[] { 40001, 40002 }, _rooms.roomList.Select(r => r.hostPort).Order());
        Assert.All(_rooms.roomList, r => Assert.Equal(("127.0.0.1", "Friday"), (r.hostIp, r.hostName)));
    }

    [Fact]
    public void One_host_heard_many_times_gives_one_entry_named_by_the_first_broadcast()
    {
        var heard = 0;
        _listener.BroadcastReceived += (_, _, _) => heard++;
        var a = Announcer("Salle 1 ♠", 40001);
        // Waiting for three broadcasts makes sure that repeats, and not only the first one, have
        // reached the listener.
        Run(() => heard >= 3);
        a.broadcastData = "Renamed";
        RunFor(0.3);
        Assert.Equal("Salle 1 ♠", Assert.Single(_rooms.roomList).hostName);
        // A host that stops keeps its entry until the list drops rooms not heard since a moment after it stopped.
        a.StopBroadcast();
        RunFor(0.2);
        Assert.Single(_rooms.roomList);
        var gone = new List<string>();
        _rooms.RoomGone += e => gone.Add(e.hostName);
        // The argument is a moment, and any room last heard before it is dropped. The largest
        // double lies after every real time, so the test need not wait.
        _rooms.RemoveSilent(double.MaxValue);
        Assert.Empty(_rooms.roomList);
        Assert.Equal(new[] { "Salle 1 ♠" }, gone);
    }

    [Fact]
    public void Datagrams_that_are_not_ours_are_ignored()
    {
        using var raw = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var target = new IPEndPoint(IPAddress.Loopback, _listener.ListenPort);
        // This component is never started; it only supplies one valid datagram, from which most of
        // the bad ones are made by a single change.
        var (_, encoder) = Make(new DiscoverySettings());
        encoder.broadcastData = "x";
        encoder.gamePort = 1;
        var good = encoder.Encode();
        var wrongKey = (byte[])good.Clone();
        wrongKey[0] ^= 1;
        var oddCount = good[..^1];
        var zeroPort = (byte[])good.Clone();
        // Bytes 8 and 9 carry the game port, and port 0 is not a place a player could join.
        zeroPort[8] = zeroPort[9] = 0;
        // The start is a valid datagram, so a listener that read only the front of an oversized
        // one would list the room.
        var huge = new byte[RoomDiscovery.MaxDatagram + 100];
        good.CopyTo(huge, 0);
        foreach (var d in new[] { new byte[] { 1, 2, 3 }, wrongKey, oddCount, zeroPort, huge, Array.Empty<byte>() }) raw.Send(d, d.Length, target);
        RunFor(0.3);
        Assert.Empty(_rooms.roomList);
        // The valid datagram comes last to show that the listener still works; otherwise the empty
        // list above could just mean that nothing was being received.
        raw.Send(good, good.Length, target);
        Run(() => _rooms.roomList.Count == 1);
        Assert.Equal(("x", 1), (_rooms.roomList[0].hostName, _rooms.roomList[0].hostPort));
    }

    /// <summary>
    /// A null character and a right-to-left override are removed from inside the name. An empty
    /// name still gets its entry.
    /// </summary>
    [Theory]
    [InlineData("Room\u0000\u202Ename", "Roomname")]
    [InlineData("", "")]
    public void Room_names_are_cleaned_on_receipt(string sent, string listed)
    {
        Announcer(sent, 40009);
        Run(() => _rooms.roomList.Count == 1);
        Assert.Equal(listed, _rooms.roomList[0].hostName);
    }

    [Fact]
    public void The_target_and_port_come_from_the_settings_store_unless_the_environment_says_otherwise()
    {
        var store = new MemorySettingsStore();
        store.SetString(DiscoverySettings.TargetSetting, "127.0.0.1");
        store.SetInt(DiscoverySettings.PortSetting, 45678);
        var s = DiscoverySettings.FromSettings(store);
        // The variables belong to the whole process and may be set where the tests run, so the
        // test reads them and adapts its expectations instead of changing them.
        var envTarget = Environment.GetEnvironmentVariable(DiscoverySettings.TargetEnv);
        Assert.Equal(string.IsNullOrEmpty(envTarget) ? "127.0.0.1" : envTarget, s.TargetAddress);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DiscoverySettings.PortEnv))) Assert.Equal(45678, s.Port);
        if (string.IsNullOrEmpty(envTarget)) Assert.Equal(DiscoverySettings.DefaultTarget, DiscoverySettings.FromSettings(new MemorySettingsStore()).TargetAddress);
    }
}
