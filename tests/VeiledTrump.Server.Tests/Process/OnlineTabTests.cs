using VeiledTrump.Engine.UI;
using VeiledTrump.Net.Online;
using VeiledTrump.Testing;
using VeiledTrump.Game.Lobby;

namespace VeiledTrump.Server.Tests.Process;

/// <summary>The lobby's Online tab against a real server: create a room, see and copy its code, a friend joins by it.</summary>
[Collection("serve")]
public sealed class OnlineTabTests
{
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
        using var serve = new ServeFixture("--computer-pace 0.05 --messages-per-second 5000");
        using var hana = OnlineWindow.Lobby("Hana");
        using var ben = OnlineWindow.Lobby("Ben");
        hana.Click("OnlineTab");
        Assert.True(hana.Find("OnlinePanel").activeInHierarchy);
        Assert.False(hana.Find("RoomCreateAndJoin").activeInHierarchy);

        var tab = OnlineWindow.Tab(hana);
        hana.Step();
        Assert.All(tab.seatTexts, t => Assert.False(t.gameObject.activeInHierarchy));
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
        Assert.True(tab.seatTexts[0].gameObject.activeInHierarchy);

        var friend = OnlineWindow.Tab(ben);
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
        Wait(() => OnlineWindow.Table(hana) != null && OnlineWindow.Table(ben) != null, "the tables", hana, ben);
        Assert.Equal((0, 1), (OnlineWindow.Table(hana)!.OwnSeat, OnlineWindow.Table(ben)!.OwnSeat));
        Assert.Equal(SeatKind.Computer, OnlineWindow.Table(ben)!.Client!.Roster[2].Kind);
    }
}
