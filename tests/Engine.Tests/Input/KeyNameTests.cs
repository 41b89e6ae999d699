/*
 * Checks which names KeyNames.TryParse takes: case is ignored and a digit names its key.
 */
namespace Blockhouse.Engine.Tests.Input;

public sealed class KeyNameTests
{
    [Theory]
    [InlineData("Left", Key.Left)]
    [InlineData("escape", Key.Escape)]
    [InlineData("D", Key.D)]
    [InlineData("5", Key.Five)]
    [InlineData("1", Key.One)]
    [InlineData("LeftArrow", Key.Left)]
    public void Names_parse_to_their_keys(string name, Key expected)
    {
        Assert.True(KeyNames.TryParse(name, out var key));
        Assert.Equal(expected, key);
    }

    /// <summary>
    /// Enum.TryParse would accept "42" as a raw value and "None" if it is a member, so both are
    /// pinned as refused.
    /// </summary>
    [Theory]
    [InlineData("Lefty")]
    [InlineData("42")]
    [InlineData("None")]
    [InlineData("")]
    public void Other_names_are_refused(string name) => Assert.False(KeyNames.TryParse(name, out _));
}
