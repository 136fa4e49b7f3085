using System.Numerics;

namespace Delve.Game.Tests;

public class TextColorsTests
{
    /// <summary>Every item grade's colour reads on a dark panel: lightened towards white when too dark, its hue kept; a light one stays.</summary>
    [Theory]
    [InlineData(0u)]
    [InlineData(1u)]
    [InlineData(2u)]
    [InlineData(3u)]
    [InlineData(4u)]
    [InlineData(5u)]
    [InlineData(6u)]
    public void AGradeColourOnAPanelReadsAndKeepsItsHue(uint grade)
    {
        var color = Item.GetItemColorLevColor(grade);
        var shown = TextColors.OnPanel(color);

        Assert.True(TextColors.Luminance(shown) >= TextColors.PanelTextLuminance, $"grade {grade}: {shown}");
        Assert.True(TextColors.Luminance(shown) < TextColors.PanelTextLuminance + 0.02f || shown == color, $"grade {grade} lightened more than needed: {shown}");
        if (TextColors.Luminance(color) >= TextColors.PanelTextLuminance)
        {
            Assert.Equal(color, shown);
        }

        // The strongest channel stays the strongest: blue stays blue, red stays red.
        int Strongest(Vector4 c) => c.X >= c.Y && c.X >= c.Z ? 0 : c.Y >= c.Z ? 1 : 2;
        Assert.Equal(Strongest(color), Strongest(shown));
        Assert.Equal(color.W, shown.W);
    }
}
