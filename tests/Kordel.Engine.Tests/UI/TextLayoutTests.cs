/*
 * Checks line breaking, alignment and best-fit sizing of UIText through GetLayout. The constructor
 * swaps in a simple width measurer so that expected widths can be worked out by hand, and Dispose
 * puts the usual one back.
 */
using System.Numerics;
using Xunit;

namespace Kordel.Engine.Tests.Widgets;

public class TextLayoutTests : IDisposable
{
    private readonly UITestBed _bed = new();

    public TextLayoutTests()
    {
        // Every character half an em wide: a 20-unit font gives 10 units a character.
        UIText.Measurer = static (s, size, bold) => s.Length * size * 0.5f;
    }

    public void Dispose()
    {
        // The measurer is static and outlives this instance; left in place, it would change text
        // widths in other tests.
        UIText.Measurer = UIText.ApproximateWidth;
        _bed.Dispose();
    }

    private UIText Text(string s, float width, bool wrap = true)
    {
        var t = UIBuilder.CreateText("t", _bed.Root, s, new Vector2(width, 200), fontSize: 20);
        t.wrap = wrap;
        return t;
    }

    /// <summary>
    /// "one two" is 70 wide and still fits a width of exactly 70, but not 60. An empty line between
    /// two newlines is kept.
    /// </summary>
    [Theory]
    [InlineData("one two three", 100f, new[] { "one two", "three" })]
    [InlineData("one two three", 70f, new[] { "one two", "three" })]
    [InlineData("one two three", 60f, new[] { "one", "two", "three" })]
    [InlineData("abcdefghijkl", 50f, new[] { "abcde", "fghij", "kl" })]
    [InlineData("top\n\nbottom", 500f, new[] { "top", "", "bottom" })]
    public void Wrapping_breaks_at_spaces_and_inside_words_longer_than_a_line(string s, float width, string[] expected)
    {
        Assert.Equal(expected, Text(s, width).GetLayout().lines);
    }

    [Fact]
    public void Without_wrapping_lines_break_only_at_newlines_and_the_preferred_width_is_the_widest()
    {
        var t = Text("short\na longer line", 50f, wrap: false);
        Assert.Equal(["short", "a longer line"], t.GetLayout().lines);
        // The longer line has 13 characters, 130 units, well beyond the 50-wide rectangle, which
        // does not limit the preferred width.
        Assert.Equal(130f, t.preferredWidth);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 70f, 90f)]
    [InlineData(TextAnchor.LowerRight, 140f, 180f)]
    public void Alignment_places_the_block_in_its_rectangle(TextAnchor anchor, float x, float y)
    {
        var t = Text("hello", 190f);
        var layout = t.GetLayout();
        // Line 50 wide, block 20 high, in a 190×200 rectangle.
        Assert.Equal(new Vector2(x, y), layout.LineOffset(0, 190, 200, anchor));
    }

    [Fact]
    public void Best_fit_shrinks_the_size_until_the_text_fits_but_not_below_the_minimum()
    {
        var t = Text("abcdefghij", 50f, wrap: false); // 100 wide at size 20
        t.bestFit = true;
        t.minFontSize = 4;
        // Ten characters are 5 units wide per unit of size, so 50 fits at size 10; the range
        // allows for a stepwise search.
        Assert.InRange(t.GetLayout().fontSize, 9f, 10f);
        t.minFontSize = 15;
        // The minimum wins over fitting: at size 15 the text is 75 wide and overflows.
        Assert.Equal(15f, t.GetLayout().fontSize, 3);
    }
}
