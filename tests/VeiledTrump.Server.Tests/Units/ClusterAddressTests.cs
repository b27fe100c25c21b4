using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Online;
using VeiledTrump.Server.Hosting;

namespace VeiledTrump.Server.Tests.Units;

/// <summary>How a cluster is named: the Redis address of `--cluster`, the gateways a client is given or told.</summary>
public sealed class ClusterAddressTests
{
    [Theory]
    [InlineData("redis://127.0.0.1:6390", "127.0.0.1", 6390, null, null, 0)]
    [InlineData("redis://redis", "redis", 6379, null, null, 0)]
    [InlineData("redis://:s3cret@127.0.0.5:6380/2", "127.0.0.5", 6380, null, "s3cret", 2)]
    [InlineData("redis://ops:p%40ss@cache:6379", "cache", 6379, "ops", "p@ss", 0)]
    public void ARedisAddressIsReadWithItsPasswordKeptOutOfItsText(string text, string host, int port, string? user, string? password, int db)
    {
        var a = RedisAddress.Parse(text, out var error);
        Assert.Null(error);
        Assert.Equal(new RedisAddress(host, port, user, password, db), a);
        if (password != null) Assert.DoesNotContain(password, a!.ToString(), StringComparison.Ordinal);
        Assert.Contains(host + ":" + port, a!.Options().ToString(includePassword: false), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("127.0.0.1:6379")]
    [InlineData("http://127.0.0.1:6379")]
    [InlineData("redis://127.0.0.1:6379/zero")]
    [InlineData("redis://")]
    public void AnythingElseIsRefusedWithAReason(string text)
    {
        Assert.Null(RedisAddress.Parse(text, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Theory]
    [InlineData("a:1,b:2", new[] { "a:1", "b:2" })]
    [InlineData(" a:1 , b , a:1 ", new[] { "a:1", "b:7811" })]
    [InlineData("a:1;b:2 c:3", new[] { "a:1", "b:2", "c:3" })]
    public void ServersAreAListOfAddresses(string text, string[] expected)
    {
        Assert.True(ServerAddress.TryParseList(text, out var list));
        Assert.Equal(expected, list.Select(a => a.ToString()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("a:1,b:99999")]
    [InlineData("a:1,b c:x")]
    public void AListWithABadAddressIsRefused(string text) => Assert.False(ServerAddress.TryParseList(text, out _));

    [Fact]
    public void TheGatewaysComeBackAsToldAndATooLongListIsRefused()
    {
        var told = new[] { "127.0.0.9:7811", "play.example.org:7811" };
        OnlineWire.Open(OnlineWire.Gateways(told), out var r);
        Assert.Equal(told, OnlineWire.ReadGateways(ref r));

        // Seventeen names: a hostile server cannot make the client hold an endless list.
        using var w = new NetWriter(64);
        w.WriteHeader(MessageKind.RemoteCall, OnlineIds.RpcGateways, 0);
        w.WriteInt32(17);
        for (int i = 0; i < 17; i++) w.WriteString("x:1");
        w.CompleteFrame();
        OnlineWire.Open(w.ToArray(), out var bad);
        try
        {
            OnlineWire.ReadGateways(ref bad);
            Assert.Fail("a list of 17 gateways was read");
        }
        catch (NetDecodeException)
        {
        }
    }
}
