/*
 * Makes joins fail or end, then joins again on the same machine to show that nothing left over
 * blocks the next attempt. The address cases run in memory or over real UDP, with host and joiner
 * always on the same kind of transport so that the second, correct address can be reached. The
 * last test leaves a room entered from the list and returns by typed address.
 */
using VeiledTrump.Net.Objects;
using VeiledTrump.Testing;
using static VeiledTrump.Game.Tests.Lobby.LobbyCluster;

namespace VeiledTrump.Game.Tests.Lobby;

/// <summary>A join that cannot get in says why, leaves the machine on the lobby screen, and the next join works.</summary>
public sealed class JoinFailureTests : IDisposable
{
    private readonly LobbyCluster _c = new();

    public void Dispose() => _c.Dispose();


    /// <summary>
    /// Each row holds the typed text, whether real UDP is used, and the start of the expected
    /// message. {free} is filled in at run time, in both texts. In the second row the port is split
    /// off but the name keeps its case and final dot, so the sentence's own dot makes two.
    /// </summary>
    public static TheoryData<string, bool, string> WrongAddresses => new()
    {
        { "nosuchhost.invalid", false, "No host of that name: nosuchhost.invalid." },
        { "NoSuchHost.INVALID.:7777", false, "No host of that name: NoSuchHost.INVALID.." },
        { "127.0.0.1:{free}", false, "Nobody answered at 127.0.0.1:{free}:" },
        // Over real UDP, as a window joins: the name is refused before anything is sent.
        { "nosuchhost.invalid", true, "No host of that name: nosuchhost.invalid." },
    };

    [Theory]
    [MemberData(nameof(WrongAddresses))]
    public void A_wrong_address_says_what_was_wrong_and_after_OK_the_right_one_joins(string typed, bool udp, string expected)
    {
        // A null transport makes the cluster use its in-memory one, which runs on game time and
        // needs no pause. Real UDP gets 1 ms of real time per frame.
        var transport = udp ? Udp : (Func<VeiledTrump.Engine.Core.App, VeiledTrump.Net.Transport.ITransport>?)null;
        int pause = udp ? 1 : 0;
        var host = _c.Host(transport: transport);
        var ana = _c.Machine("Ana", transport: transport);
        var free = FreePorts.Udp().ToString(System.Globalization.CultureInfo.InvariantCulture);
        TypeAddress(ana, typed.Replace("{free}", free, StringComparison.Ordinal));
        var menu = Menu(ana);
        _c.RunUntil(() => Shown(ana, menu.errorMessagingPanel), "the error panel", maxSeconds: 8, pauseMs: pause);
        Assert.Equal("Could not join", menu.errorTitle!.text);
        Assert.StartsWith(expected.Replace("{free}", free, StringComparison.Ordinal), menu.errorText!.text);
        Assert.True(Shown(ana, menu.RoomCreateAndJoin));
        Assert.False(Shown(ana, menu.RoomPlayers));
        // A failed join may leave no endpoint at all, which counts as Offline here; only one still
        // acting as a client fails the check.
        Assert.NotEqual(NetworkMode.Client, NetworkEndpoint.Of(ana.App)?.Mode ?? NetworkMode.Offline);

        Press(ana, "ErrorPanel.Ok");
        Assert.False(Shown(ana, menu.errorMessagingPanel));
        TypeAddress(ana, "127.0.0.1:" + Manager(host).Endpoint!.Port);
        // Both lists are compared because the host can seat Ana before her own machine has
        // received the rows.
        _c.RunUntil(() => PlayerList(host) == "Hana@1 Ana@2" && PlayerList(ana) == "Hana@1 Ana@2", "Ana joins the right address", pauseMs: pause);
        Assert.False(Shown(ana, menu.errorMessagingPanel));
    }

    [Fact]
    public void A_machine_that_left_a_room_joined_from_the_list_joins_again_by_address()
    {
        var host = _c.Host();
        var ana = _c.Join(host, "Ana");
        Press(ana, "LeaveButton");
        _c.RunUntil(() => PlayerList(host) == "Hana@1", "Ana's seat goes");
        // The lobby scene is loaded directly, without the menu's buttons, in the same App, so
        // whatever the first join left behind would meet the second one here.
        ana.Load(VeiledTrump.Game.Screens.HomeMainMenu.LobbySceneName);
        ana.Step(Dt);
        TypeAddress(ana, "127.0.0.1:" + Manager(host).Endpoint!.Port);
        _c.RunUntil(() => PlayerList(host) == "Hana@1 Ana@2" && PlayerList(ana) == "Hana@1 Ana@2", "Ana joins again");
    }
}
