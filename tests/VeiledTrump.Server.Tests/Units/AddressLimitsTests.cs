using System.Net;
using VeiledTrump.Server.Gateway;

namespace VeiledTrump.Server.Tests.Units;

public sealed class AddressLimitsTests
{
    private static readonly IPAddress Ana = IPAddress.Parse("127.0.0.2"), Ben = IPAddress.Parse("127.0.0.3");

    /// <summary>Messages sent at once until the first refusal.</summary>
    private static int Burst(AddressLimits limits, IPAddress from, int bytes, long nowMs)
    {
        int n = 0;
        while (n < 100_000 && limits.TrySend(from, bytes, nowMs)) n++;
        return n;
    }

    [Theory]
    // Bound by the messages: two seconds' worth at once, one second's worth a second later.
    [InlineData(10, 100_000, 50, 20, 10)]
    // Bound by the bytes: 4,000 bytes of 100-byte messages at once, then 2,000 a second.
    [InlineData(1_000, 2_000, 100, 40, 20)]
    public void AnAddressSendsNoMoreThanItsRateWhateverItsLinksAndAnotherAddressIsNotHeldBack(int messages, int bytes, int size, int atOnce, int aSecondLater)
    {
        var limits = new AddressLimits(16, 30, 5, messages, bytes);
        Assert.Equal(atOnce, Burst(limits, Ana, size, 0));
        Assert.Equal(atOnce, Burst(limits, Ben, size, 0));
        Assert.Equal(aSecondLater, Burst(limits, Ana, size, 1_000));
    }

    [Fact]
    public void AnAddressLeftAloneIsForgottenAndComesBackWithAFullBucket()
    {
        var limits = new AddressLimits(16, 30, 5, 10, 100_000);
        Burst(limits, Ana, 10, 0);
        limits.Prune(5_000);
        Assert.Equal(20, Burst(limits, Ana, 10, 5_000));
    }
}
