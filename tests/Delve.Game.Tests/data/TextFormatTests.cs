/*
 * Checks that TextFormat.Apply fills each {0} with its argument and returns a text unchanged when
 * its place is missing, unclosed or out of range.
 */
namespace Delve.Game.Tests;

public class TextFormatTests
{
    [Theory]
    [InlineData("第{0}层地牢!", "第7层地牢!")]
    [InlineData("Level {0}, again {0}", "Level 7, again 7")]
    [InlineData("no places", "no places")]
    [InlineData("broken {0", "broken {0")]
    [InlineData("too far {1}", "too far {1}")]
    public void PlacesAreFilledAndBrokenTextsStandAsTheyAre(string template, string expected)
    {
        Assert.Equal(expected, TextFormat.Apply(template, 7u));
    }
}
