/*
 * Covers joining by a typed address at two levels: JoinAddress.TryParse alone on good and bad
 * texts, then the lobby's address field and button on cluster machines.
 */
using VeiledTrump.Game.Lobby;
using static VeiledTrump.Game.Tests.Lobby.LobbyCluster;

namespace VeiledTrump.Game.Tests.Lobby;

/// <summary>Joining a host typed by hand, beside the rooms heard on the network.</summary>
public sealed class JoinByAddressTests : IDisposable
{
    private readonly LobbyCluster _c = new();

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// Outer spaces are dropped and a missing port becomes 7777. Brackets separate an IPv6 host
    /// from its port, so "[::1]:9000" gives "::1" and 9000, while a bare "::1" is all host.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1", 7777)]
    [InlineData(" 127.0.0.1:47830 ", "127.0.0.1", 47830)]
    [InlineData("kitchen-pc:8000", "kitchen-pc", 8000)]
    [InlineData("[::1]:9000", "::1", 9000)]
    [InlineData("::1", "::1", 7777)]
    public void An_address_is_read_with_its_optional_port(string typed, string host, int port)
    {
        Assert.True(JoinAddress.TryParse(typed, out var h, out var p));
        Assert.Equal((host, port), (h, p));
    }

    /// <summary>
    /// A colon demands both a host before it and a port after it, and the port must lie in range: 0
    /// and 70000 both fail.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("host:")]
    [InlineData("host:70000")]
    [InlineData("host:0")]
    [InlineData(":7777")]
    [InlineData("two words")]
    [InlineData("[::1")]
    public void A_text_that_is_no_address_is_refused(string typed) => Assert.False(JoinAddress.TryParse(typed, out _, out _));

    [Fact]
    public void Typing_the_hosts_address_joins_its_room_and_the_host_shows_where_it_listens()
    {
        var host = _c.Host();
        int port = Manager(host).Endpoint!.Port;
        Assert.EndsWith(":" + port, Menu(host).hostAddress!.text);
        var ana = _c.Machine("Ana");
        Press(ana, "JoinAddressField");
        foreach (var ch in "127.0.0.1:" + port) ana.App.Input.TypeChar(ch);
        // One frame lets the typed characters reach the field before the button reads it.
        ana.Step(Dt);
        Press(ana, "JoinAddressButton");
        _c.RunUntil(() => PlayerList(host) == "Hana@1 Ana@2" && PlayerList(ana) == "Hana@1 Ana@2", "Ana joins by address");
    }

    [Fact]
    public void A_bad_address_is_refused_with_a_line_and_nothing_starts()
    {
        var ana = _c.Machine("Ana");
        Press(ana, "JoinAddressField");
        foreach (var ch in "host:99999") ana.App.Input.TypeChar(ch);
        ana.Step(Dt);
        Press(ana, "JoinAddressButton");
        Assert.Equal(LobbyMainMenu.BadAddressMessage, Menu(ana).joinMessage!.text);
        Assert.True(Shown(ana, Menu(ana).RoomCreateAndJoin));
        // 99999 is above the highest port, 65535, so the join stops at parsing and no endpoint is
        // created.
        Assert.Null(VeiledTrump.Net.Objects.NetworkEndpoint.Of(ana.App));
    }
}
