/*
 * Checks how TextLayout.Lines breaks coloured runs of text into lines of a given width. A fake
 * Measure makes each character 10 pixels wide, so the breaks can be counted by hand and no font is
 * needed.
 */
using Cellblast.Desktop.Rendering;
using Cellblast.Engine;

namespace Cellblast.Desktop.Tests;

public sealed class TextLayoutTests
{
    // Every character 10 pixels wide.
    private static float Measure(string s) => s.Length * 10f;

    /// <summary>
    /// Joins the pieces of each line into one string, for tests that care only about where the
    /// lines break.
    /// </summary>
    private static string[] Lines(float width, params TextRun[] runs) =>
        TextLayout.Lines(runs, width, Measure).Select(l => string.Concat(l.Select(s => s.Text))).ToArray();

    /// <summary>
    /// At width 80, "one two" takes 70 and fits, but "three" would bring it to 130. A word wider
    /// than the line stays whole, and an empty line between two newlines is kept.
    /// </summary>
    [Theory]
    [InlineData(1000f, "one two three", new[] { "one two three" })]
    [InlineData(80f, "one two three", new[] { "one two", "three" })]
    [InlineData(30f, "one two three", new[] { "one", "two", "three" })]
    [InlineData(20f, "longword", new[] { "longword" })]
    [InlineData(1000f, "a\nb\n\nc", new[] { "a", "b", "", "c" })]
    [InlineData(60f, "ab cd\nef gh ij", new[] { "ab cd", "ef gh", "ij" })]
    public void Lines_break_at_newlines_and_between_words(float width, string text, string[] expected)
    {
        Assert.Equal(expected, Lines(width, new TextRun(text, Color.White)));
    }

    [Fact]
    public void Runs_keep_their_colours_across_a_wrap()
    {
        var lines = TextLayout.Lines(new[] { new TextRun("red words ", Color.Red), new TextRun("and blue", Color.Blue) }, 100f, Measure);
        Assert.Equal(2, lines.Count);
        // Each word is a piece of its own that keeps its run's colour and the space after it,
        // except that the space at the wrap is dropped.
        Assert.Equal(new[] { ("red ", Color.Red), ("words", Color.Red) }, lines[0].Select(s => (s.Text, s.Color)));
        Assert.Equal(new[] { ("and ", Color.Blue), ("blue", Color.Blue) }, lines[1].Select(s => (s.Text, s.Color)));
        // Nine characters at 10 pixels: the dropped space does not count towards the line's width.
        Assert.Equal(90f, lines[0].Sum(s => s.Width));
    }
}
