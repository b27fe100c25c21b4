using VeiledTrump.Engine.Services;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Lobby;
using VeiledTrump.Game.Online;
using VeiledTrump.Game.Screens;
using VeiledTrump.Net.Online;
using VeiledTrump.Testing;

namespace VeiledTrump.Server.Tests.Process;

/// <summary>The lobby's Online tab against a real server: create a room, see and copy its code, a friend joins by it.</summary>
[Collection("serve")]
public sealed class OnlineTabTests
{
    private static HeadlessApp Lobby(string name)
    {
        var settings = new MemorySettingsStore();
        settings.SetString("name", name);
        var m = new HeadlessApp(settings: settings);
        m.App.Services.Set(new LobbyOptions { Listen = false });
        m.Load(HomeMainMenu.LobbySceneName);
        m.Step();
        return m;
    }

    private static OnlineLobby Tab(HeadlessApp m) => m.Find("OnlinePanel").GetComponent<OnlineLobby>()!;

    private static OnlineTable? Table(HeadlessApp m) => m.App.Instances.Get<OnlineTable>();

    private static void Wait(Func<bool> done, string what, params HeadlessApp[] apps)
    {
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            foreach (var a in apps) a.Step();
            if (DateTime.UtcNow > end) Assert.Fail("Waited for " + what);
            Thread.Sleep(2);
        }
    }

    [ProgramFact]
    public void ARoomCreatedOnTheOnlineTabShowsItsCodeCopiesItAndAFriendJoinsByIt()
    {
        using var serve = new ServeFixture("--computer-pace 0.05");
        using var hana = Lobby("Hana");
        using var ben = Lobby("Ben");
        hana.Click("OnlineTab");
        Assert.True(hana.Find("OnlinePanel").activeInHierarchy);
        Assert.False(hana.Find("RoomCreateAndJoin").activeInHierarchy);

        var tab = Tab(hana);
        hana.Click("OnlineCreateButton");
        Assert.Equal("Type the server's address first.", tab.createMessage!.text);
        tab.serverField!.text = serve.Address;
        hana.Click("OnlineCreateButton");
        Wait(() => tab.Client?.Welcome != null, "the room", hana);
        hana.Step();
        var shown = tab.codeText!.text;
        Assert.Matches("^[2-9A-HJ-NP-Z]{4}-[2-9A-HJ-NP-Z]{4}$", shown);
        Assert.Equal(serve.Address, hana.Settings.GetString(OnlineLobby.ServerSetting));
        hana.Click("CopyCodeButton");
        Assert.Equal(shown, hana.Platform.Copied);
        Assert.Contains("Hana (you)", tab.seatTexts[0].text, StringComparison.Ordinal);

        var friend = Tab(ben);
        ben.Click("OnlineTab");
        friend.serverField!.text = serve.Address;
        friend.codeField!.text = "zzzz-zzzz";
        ben.Click("OnlineJoinButton");
        Wait(() => friend.Client?.Status == OnlineStatus.Ended, "the refusal", ben);
        ben.Step();
        Assert.Contains("No room has this code", friend.status!.text, StringComparison.Ordinal);

        friend.codeField.text = shown.ToLowerInvariant();
        ben.Click("OnlineJoinButton");
        Wait(() => tab.Client!.Roster[1].Present, "Ben in the room", hana, ben);
        hana.Step();
        Assert.Equal("Seat 2: Ben", tab.seatTexts[1].text);
        Assert.True(hana.Find("OnlineStartButton").activeInHierarchy);
        Assert.False(ben.Find("OnlineStartButton").activeInHierarchy);

        hana.Click("OnlineStartButton");
        // The game starts: both windows go from the tab to the room's table, each at its own seat.
        Wait(() => Table(hana)?.Client != null && Table(ben)?.Client != null, "the tables", hana, ben);
        Assert.Equal((0, 1), (Table(hana)!.OwnSeat, Table(ben)!.OwnSeat));
        Assert.Equal(SeatKind.Computer, Table(ben)!.Client!.Roster[2].Kind);
    }
}
