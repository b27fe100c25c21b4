/*
 * Checks that PlayerName.Clean trims, strips control, direction and zero-width characters, and
 * falls back to "Guest" when nothing is left.
 */
using VeiledTrump.Net.Online;

namespace VeiledTrump.Server.Tests.Units;

public sealed class PlayerNameTests
{
    [Theory]
    [InlineData("Ana", "Ana")]
    [InlineData("  Ana  ", "Ana")]
    [InlineData("A\u202Ena", "Ana")] // right-to-left override
    [InlineData("A\u2066n\u2069a", "Ana")] // isolates
    [InlineData("A\nn\ta\u0000", "Ana")]
    [InlineData("\u200B", "Guest")]
    [InlineData("", "Guest")]
    [InlineData(null, "Guest")]
    [InlineData("Zoë 🂡", "Zoë 🂡")]
    public void NamesLoseControlAndDirectionCharacters(string? typed, string kept) => Assert.Equal(kept, PlayerName.Clean(typed));

    /// <summary>
    /// All 500 letters are ones Clean keeps, so the limit alone can shorten them.
    /// </summary>
    [Fact]
    public void NamesAreCutToTheirLimit() => Assert.Equal(PlayerName.MaxLength, PlayerName.Clean(new string('x', 500)).Length);
}
