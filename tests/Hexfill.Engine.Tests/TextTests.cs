using System.Numerics;

namespace Hexfill.Engine.Tests;

// The test measurer: a character is half an em wide, a line is 1.2 em high.
public class TextTests
{
    [Theory]
    [InlineData("HELLO", 200, 100, 10, 60, true, 60, 1)] // the maximum fits
    [InlineData("HELLO", 200, 100, 10, 100, true, 80, 1)] // the width stops it at 80
    [InlineData("HELLO", 200, 60, 10, 100, true, 50, 1)] // the height stops it at 50
    [InlineData("HELLO WORLD", 200, 100, 10, 100, true, 41, 2)] // two lines beat one line at 36
    [InlineData("HELLO WORLD", 200, 100, 10, 100, false, 36, 1)] // without wrapping only one line
    [InlineData("HELLO\nWORLD", 200, 100, 10, 100, true, 41, 2)]
    [InlineData("SUPERCALIFRAGILISTIC", 50, 50, 10, 40, true, 10, 1)] // nothing fits: the minimum
    public void Best_fit_picks_the_largest_size_that_fits(string text, float width, float height, int min, int max, bool wrap, float expected, int lines)
    {
        var world = TestWorld.Create();
        var t = new GameObject("Label", world).AddComponent<Text>();
        t.transform.sizeDelta = new Vector2(width, height);
        t.text = text;
        t.bestFit = true;
        t.resizeTextMinSize = min;
        t.resizeTextMaxSize = max;
        t.wrap = wrap;

        Assert.Equal(expected, t.resolvedFontSize);
        Assert.Equal(lines, t.layoutLines.Count);
    }

    [Fact]
    public void The_layout_follows_changes_of_text_and_rect()
    {
        var world = TestWorld.Create();
        var t = new GameObject("Label", world).AddComponent<Text>();
        t.transform.sizeDelta = new Vector2(200, 100);
        t.fontSize = 20;
        t.text = "ONE TWO THREE FOUR";
        Assert.Equal(["ONE TWO THREE FOUR"], t.layoutLines);

        t.transform.sizeDelta = new Vector2(100, 100);
        Assert.Equal(["ONE TWO", "THREE FOUR"], t.layoutLines);
        Assert.Equal(20f, t.resolvedFontSize);
        Assert.Equal(new Vector2(100, 48), t.preferredSize);

        t.text = "ONE";
        Assert.Equal(["ONE"], t.layoutLines);
    }
}
