/*
 * Checks room codes in three ways: freshly drawn ones, ones typed by people and the grouped form
 * shown to them.
 */
using VeiledTrump.Net.Online;

namespace VeiledTrump.Server.Tests.Units;

public sealed class RoomCodeTests
{
    [Fact]
    public void NewCodesUseOnlyTheReadableAlphabetAndDoNotRepeat()
    {
        var seen = new HashSet<string>();
        for (int i = 0; i < 2000; i++)
        {
            var code = RoomCode.New();
            Assert.Equal(RoomCode.Length, code.Length);
            Assert.All(code, c => Assert.Contains(c, RoomCode.Alphabet));
            Assert.True(seen.Add(code), "a code came twice in 2,000 draws of 40 bits");
        }
        Assert.DoesNotContain('0', RoomCode.Alphabet);
        Assert.DoesNotContain('O', RoomCode.Alphabet);
        Assert.DoesNotContain('1', RoomCode.Alphabet);
        Assert.DoesNotContain('I', RoomCode.Alphabet);
        // Length times the bits one character carries: an alphabet of 32 with 8 characters gives 5
        // * 8 = 40, above the floor of 30.
        Assert.True(Math.Log2(RoomCode.Alphabet.Length) * RoomCode.Length >= 30);
    }

    /// <summary>
    /// The null cases are seven characters, nine characters, and 0, O, 1 or I: look-alikes are
    /// refused, not mapped to a neighbour.
    /// </summary>
    [Theory]
    [InlineData("K7QM-X3TD", "K7QMX3TD")]
    [InlineData("k7qm x3td", "K7QMX3TD")]
    [InlineData(" K7QMX3TD ", "K7QMX3TD")]
    [InlineData("K7QM-X3T", null)]
    [InlineData("K7QM-X3TDD", null)]
    [InlineData("K7QM-X3T0", null)]
    [InlineData("K7QM-X3TO", null)]
    [InlineData("K7QM-X3T1", null)]
    [InlineData("K7QM-X3TI", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void TypedCodesAreReadWhateverTheirCaseAndDashes(string? typed, string? code) => Assert.Equal(code, RoomCode.Parse(typed));

    [Fact]
    public void ACodeIsShownInTwoGroups() => Assert.Equal("K7QM-X3TD", RoomCode.Show("K7QMX3TD"));
}
