/*
 * Checks the slider and the input field through simulated mouse and keyboard input. SliderFixture
 * and FieldFixture each place one control at a known pixel rectangle under a constant pixel scale
 * and step the app once, so tests can aim at fixed screen points. A test then sets the control's
 * options, feeds input through the fixture, and compares the value or text, the events raised and
 * the draw list.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Engine.Tests.UI;

public class ControlsTests
{
    private static (UiFixture f, UiSlider slider) SliderFixture()
    {
        var f = new UiFixture(1280, 720);
        // One canvas unit is one pixel in this mode, so the track coordinates used by the tests
        // hold without a scale factor.
        f.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var slider = f.Place("Volume", Anchor.TopLeft, new Vector2(100, -100), new Vector2(400, 40)).AddComponent<UiSlider>();
        f.App.Step(UiFixture.Frame);
        return (f, slider); // track from x 100 to 500, y 100 to 140
    }

    [Fact]
    public void Slider_follows_the_pointer_from_press_through_drag_and_reports_each_change()
    {
        var (f, slider) = SliderFixture();
        slider.MinValue = 0;
        slider.MaxValue = 10;
        var seen = new List<float>();
        slider.ValueChanged += seen.Add;

        // The track is 400 px long from x = 100, so x = 200 is a quarter of the way and gives 0.25
        // × 10 = 2.5. The press alone sets the value, with no drag needed.
        f.Mouse(new Vector2(200, 120), true);
        Assert.Equal(2.5f, slider.Value, 3);
        f.Mouse(new Vector2(400, 300), true); // off the track vertically still drags
        Assert.Equal(7.5f, slider.Value, 3);
        f.Mouse(new Vector2(900, 300), true); // past the end clamps
        Assert.Equal(10f, slider.Value);
        f.Mouse(new Vector2(900, 300), false);
        f.Mouse(new Vector2(100, 300), false); // released: moving no longer changes it
        Assert.Equal(10f, slider.Value);
        // Three entries for three changes: the clamped end is reported as 10, and neither the
        // release nor the later move adds one.
        Assert.Equal(new[] { 2.5f, 7.5f, 10f }, seen);
    }

    [Fact]
    public void Whole_number_slider_rounds_and_silent_sets_do_not_notify()
    {
        var (f, slider) = SliderFixture();
        slider.MinValue = 1;
        slider.MaxValue = 5;
        slider.WholeNumbers = true;
        int changes = 0;
        slider.ValueChanged += _ => changes++;
        // The pointer is at x = 340, and 3.4 rounds to 3. This is the single change that the
        // counter below may record.
        f.Mouse(new Vector2(100 + 400 * 0.6f, 120), true); // 1 + 4 * 0.6 = 3.4
        Assert.Equal(3f, slider.Value);
        slider.SetValueWithoutNotify(5);
        Assert.Equal(5f, slider.Value);
        Assert.Equal(1, changes);
        // 99 clamps to 5, which the silent set has already stored, so the value does not change
        // and no event follows.
        slider.Value = 99;
        Assert.Equal(5f, slider.Value);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Slider_moves_its_fill_child_by_its_anchors()
    {
        var (f, slider) = SliderFixture();
        var fillObj = f.App.CreateObject("Fill", slider.Transform);
        var fillRect = fillObj.AddComponent<RectLayout>();
        // Starts as the whole track; the slider then takes over the anchors, so at 0.25 of its
        // default range the fill is 400 × 0.25 = 100 px wide.
        fillRect.Stretch(Vector2.Zero, Vector2.One);
        var fill = fillObj.AddComponent<UiImage>();
        slider.FillRect = fillRect;
        slider.Value = 0.25f;
        f.Ui.Layout();
        Assert.Equal(new PixelRect(100, 100, 100, 40), fill.ScreenRect);
        // The slider then leaves the drawing to its children.
        Assert.Single(f.Ui.BuildDrawList());
    }

    private static (UiFixture f, UiInputField field, PointerProbe probe) FieldFixture()
    {
        var f = new UiFixture(1280, 720);
        f.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var o = f.Place("RoomId", Anchor.TopLeft, new Vector2(100, -100), new Vector2(400, 60));
        var field = o.AddComponent<UiInputField>();
        var probe = o.AddComponent<PointerProbe>();
        // Binds the probe's method by name, a second route beside the EndEdit event; the probe
        // records the call as "edited:" plus the text.
        field.OnEndEdit.Add(probe, nameof(PointerProbe.TextMeshUpdated));
        f.App.Step(UiFixture.Frame);
        return (f, field, probe);
    }

    /// <summary>
    /// The field is 400 px wide and its text area 380. The size steps down from 28 only when
    /// autosizing is on and the text is too long, and it stops at 12. Only text that still
    /// overflows at 12 in a focused field switches to right alignment.
    /// </summary>
    [Theory]
    [InlineData(false, 40, false, 28f, TextAlign.Left)]  // a plain field keeps its size; the clip cuts the text
    [InlineData(true, 20, false, 28f, TextAlign.Left)]   // text that fits keeps the size
    [InlineData(true, 40, false, 18.37f, TextAlign.Left)] // shrinks until the 40 characters fit the 380 px inside
    [InlineData(true, 100, false, 12f, TextAlign.Left)]  // not below the least size
    [InlineData(true, 100, true, 12f, TextAlign.Right)]  // typed into and still too long: its end (the caret) shows
    public void An_autosized_input_field_shrinks_long_text_into_its_width(bool autoSize, int length, bool focused, float size, TextAlign align)
    {
        var (f, field, _) = FieldFixture();
        field.AutoSize = autoSize;
        // Equal characters make the text width depend on the count alone, which keeps the expected
        // size of 18.37 for 40 of them predictable.
        field.Text = new string('7', length);
        if (focused) field.Focus();
        f.App.Step(UiFixture.Frame);
        var text = Assert.Single(f.Ui.BuildDrawList().OfType<UiText>());
        Assert.Equal(size, text.FontSize, 2);
        Assert.Equal(align, text.Align);
        Assert.Equal(380f, text.Rect.Width);
    }

    [Fact]
    public void Input_field_takes_typing_only_while_focused_and_enter_ends_the_edit_with_the_bound_call()
    {
        var (f, field, probe) = FieldFixture();
        var ended = new List<string>();
        field.EndEdit += ended.Add;

        f.Type("ignored");
        Assert.Equal("", field.Text);

        // The field covers x 100 to 500 and y 100 to 160, so this point is inside it and the click
        // gives focus.
        f.Click(new Vector2(200, 130));
        Assert.True(field.IsFocused);
        f.Type("12x");
        // Removes the "x", leaving "12" for the next character to extend; none of these edits may
        // raise EndEdit.
        f.Type("", KeyCode.Backspace);
        f.Type("3");
        Assert.Equal("123", field.Text);
        Assert.Empty(ended);

        f.Type("", KeyCode.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "123" }, ended);
        // The probe also records pointer calls from the click, so only its last entry is compared.
        Assert.Equal("edited:123", probe.Calls.Last());
        f.Type("4");
        Assert.Equal("123", field.Text);
    }

    [Fact]
    public void A_press_elsewhere_or_hiding_the_field_ends_the_edit_once()
    {
        var (f, field, probe) = FieldFixture();
        var ended = new List<string>();
        field.EndEdit += ended.Add;
        f.Click(new Vector2(200, 130));
        f.Type("ab");
        f.Click(new Vector2(900, 600)); // empty screen
        Assert.Equal(new[] { "ab" }, ended);
        Assert.Single(probe.Calls, c => c.StartsWith("edited:"));

        // Focusing again keeps the earlier "ab", so the next character extends it and the second
        // edit ends with "abc".
        f.Click(new Vector2(200, 130));
        f.Type("c");
        // No step follows: hiding the field has to end the edit and drop the focus at once.
        field.SceneObject.SetActive(false);
        Assert.Equal(new[] { "ab", "abc" }, ended);
        Assert.Null(f.Ui.Focused);
    }

    /// <summary>
    /// A limit of 0 means no limit. Characters are filtered singly, not the text as a whole: an
    /// integer keeps a minus only at the front, a decimal keeps its first point and drops the
    /// second ("1.5.2" becomes "1.52"), and alphanumeric drops the space and the underscore.
    /// </summary>
    [Theory]
    [InlineData(InputContent.Standard, 0, "Hi there!", "Hi there!")]
    [InlineData(InputContent.Standard, 4, "abcdef", "abcd")]
    [InlineData(InputContent.IntegerNumber, 0, "-12a3-", "-123")]
    [InlineData(InputContent.DecimalNumber, 0, "1.5.2", "1.52")]
    [InlineData(InputContent.Alphanumeric, 0, "a b_c9", "abc9")]
    public void Input_field_keeps_to_its_content_type_and_limit(InputContent content, int limit, string typed, string expected)
    {
        var (f, field, _) = FieldFixture();
        field.ContentType = content;
        field.CharacterLimit = limit;
        f.Click(new Vector2(200, 130));
        f.Type(typed);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Input_field_shows_its_placeholder_when_empty_and_the_text_literally()
    {
        var (f, field, _) = FieldFixture();
        field.Placeholder = "Room ID";
        Assert.Equal("Room ID", f.Ui.BuildDrawList().OfType<UiText>().Single().Runs[0].Text);
        // Markup typed by a user must come out as one run in the field's own colour; if it were
        // parsed, the tag would vanish and the "x" turn red.
        field.Text = "<color=red>x";
        var run = Assert.Single(f.Ui.BuildDrawList().OfType<UiText>().Single().Runs);
        Assert.Equal("<color=red>x", run.Text);
        Assert.Equal(field.TextColor, run.Color);
    }
}
