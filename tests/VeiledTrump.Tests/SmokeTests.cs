/*
 * Passes whenever the test project compiles and the runner can load it.
 */
namespace VeiledTrump.Tests;

public sealed class SmokeTests
{
    [Fact]
    public void Builds() => Assert.True(true);
}
