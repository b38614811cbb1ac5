/*
 * Checks how tagged text becomes plain text, coloured runs and link spans, and how a label finds
 * the link at a point. The first two tests call TextMarkup.Parse directly and compare its results
 * by value. The last one goes through a UiLabel on a headless canvas, so it also depends on
 * layout, alignment and font size.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Engine.Tests.UI;

public class TextMarkupTests
{
    private static readonly Color Base = Color.White;
    private static readonly Color Orange = Color.FromBytes(0xff, 0x88, 0x00);

    /// <summary>
    /// The first string only labels a failure. Neighbouring text of one colour must come back as a
    /// single run, so dropping the stray tag in "a&lt;/color&gt;b" gives "ab". With "plaid" the
    /// opening tag stays as text and opens no colour, so its closing tag is dropped as a stray.
    /// </summary>
    public static TheoryData<string, string, (string, Color)[]> Cases => new()
    {
        { "plain", "hello", new[] { ("hello", Base) } },
        { "named colour", "<color=yellow>Wait</color> for it", new[] { ("Wait", Color.Yellow), (" for it", Base) } },
        { "hex colour", "a<color=#ff8800>b</color>c", new[] { ("a", Base), ("b", Orange), ("c", Base) } },
        { "quoted colour", "<color=\"red\">x</color>", new[] { ("x", Color.Red) } },
        { "nested colours", "<color=red>r<color=blue>b</color>r</color>w", new[] { ("r", Color.Red), ("b", Color.Blue), ("r", Color.Red), ("w", Base) } },
        { "style tags vanish", "<b>bold</b> and <i>it</i><u>u</u>", new[] { ("bold and itu", Base) } },
        { "unclosed colour runs to the end", "a<color=green>b", new[] { ("a", Base), ("b", Color.Green) } },
        { "stray closing tag is dropped", "a</color>b", new[] { ("ab", Base) } },
        { "unknown tags stay text", "1 <2 and <wave>", new[] { ("1 <2 and <wave>", Base) } },
        { "unknown colour stays text", "<color=plaid>x</color>", new[] { ("<color=plaid>x", Base) } },
        { "empty colour span adds no run", "<color=red></color>ok", new[] { ("ok", Base) } },
        { "line breaks kept", "<color=yellow>line</color>\n", new[] { ("line", Color.Yellow), ("\n", Base) } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Markup_splits_into_coloured_runs(string name, string text, (string, Color)[] expected)
    {
        var runs = TextMarkup.Parse(text, Base).Runs;
        Assert.True(expected.Select(e => new TextRun(e.Item1, e.Item2)).SequenceEqual(runs),
            $"{name}: got {string.Join(" | ", runs)}");
    }

    [Fact]
    public void Links_mark_spans_of_the_plain_text()
    {
        var m = TextMarkup.Parse("Rate us: <color=blue><u><link=\"https://example.org/app\">store page</link></u></color>!", Base);
        Assert.Equal("Rate us: store page!", m.Plain);
        var link = Assert.Single(m.Links);
        // Offsets count plain characters, not tags: "Rate us: " is 9 long and "store page" is 10.
        Assert.Equal(new TextLink(9, 10, "https://example.org/app"), link);
        Assert.Contains(new TextRun("store page", Color.Blue), m.Runs);
    }

    [Fact]
    public void Label_finds_the_link_under_a_tap()
    {
        var f = new UiFixture(1000, 500);
        // Keeps layout units equal to screen pixels, which the tap positions below rely on.
        f.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var label = f.Place("Link", Anchor.TopLeft, Vector2.Zero, new Vector2(1000, 40)).AddComponent<UiLabel>();
        label.Align = TextAlign.Left;
        label.FontSize = 20; // estimate: 10 px per character
        label.Text = "Go to <link=\"site\">page</link> now";
        // The fixture's only frame ran before the label existed, so its rectangle must be laid out
        // here before LinkAt is asked.
        f.Ui.Layout();
        // "Go to " fills x 0 to 60, so 65 falls in the next character.
        Assert.Equal("site", label.LinkAt(f.FromTop(65, 20)));   // the 7th character, 'p'
        Assert.Null(label.LinkAt(f.FromTop(15, 20)));            // 'o' of "Go"
        Assert.Null(label.LinkAt(f.FromTop(65, 100)));           // below the text
    }
}
