/*
 * Checks how rectangles, canvases and widgets become screen pixels and draw commands. Tests build
 * a tree on a UiFixture of a given screen size, then either call Layout and read ScreenRect or
 * call BuildDrawList, which lays out by itself, and inspect the commands. Positions set on layouts
 * and transforms have y pointing up, while the resulting pixel rectangles count y from the top, so
 * many expected values contain that flip. The Walks counter shows when a layout pass really ran.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Allows a hundredth of a pixel, since scales such as 0.5625 leave rounding in the products.
    /// </summary>
    private static void AssertNear(float expected, float actual) => Assert.InRange(actual, expected - 0.01f, expected + 0.01f);

    /// <summary>
    /// The scales follow from a 1280 by 720 reference. For a 720 by 1280 screen the ratios are
    /// 0.5625 and 1.7778: Expand takes the smaller, so that the whole reference fits, while the
    /// match mode blends them to sqrt(0.5625 × 1.7778) = 1. At 1920 by 1080 both ratios are 1.5 and
    /// the modes agree.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, CanvasScaleMode.Expand, 0.5625f)]
    [InlineData(1920, 1080, CanvasScaleMode.Expand, 1.5f)]
    [InlineData(720, 1280, CanvasScaleMode.MatchWidthOrHeight, 1f)]
    [InlineData(1920, 1080, CanvasScaleMode.MatchWidthOrHeight, 1.5f)]
    [InlineData(1280, 720, CanvasScaleMode.ConstantPixelSize, 1f)]
    public void Corner_widgets_stay_on_screen_at_their_corners(int width, int height, CanvasScaleMode mode, float scale)
    {
        var f = new UiFixture(width, height);
        f.Canvas.ScaleMode = mode;
        var stick = f.Place("Stick", Anchor.BottomLeft, new Vector2(40, 40), new Vector2(300, 300)).AddComponent<UiImage>();
        var bomb = f.Place("Bomb", Anchor.BottomRight, new Vector2(-40, 40), new Vector2(200, 200)).AddComponent<UiButton>();
        var turn = f.Place("Turn", Anchor.TopRight, new Vector2(-20, -20), new Vector2(120, 120)).AddComponent<UiButton>();
        var title = f.Place("Title", Anchor.Top, new Vector2(0, -10), new Vector2(600, 80)).AddComponent<UiLabel>();
        f.Ui.Layout();

        AssertNear(scale, f.Canvas.Scale);
        foreach (var w in new UiWidget[] { stick, bomb, turn, title })
        {
            // A hundredth of a pixel is granted on the right and bottom only; the left and top
            // must not go below zero at all.
            var r = w.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width + 0.01f && r.Y + r.Height <= height + 0.01f,
                $"{w.Name} at {r} leaves the {width}x{height} screen");
        }
        AssertNear(40 * scale, stick.ScreenRect.X);
        // The stick is anchored 40 units above the bottom with y up, so in top-down pixels its
        // lower edge is at height − 40 × scale. At 720 by 1280 with Expand that is 1280 − 22.5 =
        // 1257.5.
        AssertNear(height - 40 * scale, stick.ScreenRect.Y + stick.ScreenRect.Height);
        AssertNear(300 * scale, stick.ScreenRect.Width);
        AssertNear(width - 40 * scale, bomb.ScreenRect.X + bomb.ScreenRect.Width);
        AssertNear(height - 40 * scale, bomb.ScreenRect.Y + bomb.ScreenRect.Height);
        AssertNear(width - 20 * scale, turn.ScreenRect.X + turn.ScreenRect.Width);
        AssertNear(20 * scale, turn.ScreenRect.Y);
        // A top anchor centres the title on the screen width, so its offset of 0 needs no scale
        // here.
        AssertNear(width / 2f, title.ScreenRect.Center.X);
        AssertNear(10 * scale, title.ScreenRect.Y);
    }

    [Fact]
    public void Stretched_rectangles_follow_the_parent_and_scale_with_the_transform_about_the_pivot()
    {
        var f = new UiFixture(1280, 720);
        var panel = f.Place("Panel", Anchor.Center, Vector2.Zero, new Vector2(400, 200));
        var inner = f.App.CreateObject("Inner", panel.Transform);
        // The panel spans x 440 to 840 and y 260 to 460; an inset of 10 on each side gives 450,
        // 270 and a size of 380 by 180.
        inner.AddComponent<RectLayout>().Fill(10);
        var fill = inner.AddComponent<UiImage>();
        f.Ui.Layout();
        Assert.Equal(new PixelRect(450, 270, 380, 180), fill.ScreenRect);

        // Scaling the panel by 2 about its centre pivot doubles the child as well.
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        f.Ui.Layout();
        Assert.Equal(new PixelRect(260, 180, 760, 360), fill.ScreenRect);

        // The anchored position is the transform's local position (y up).
        panel.Transform.LocalScale = Vector3.One;
        // Moving 100 right and 50 up takes the corner from (450, 270) to (550, 220): up means a
        // smaller y in pixel rectangles.
        panel.Transform.LocalPosition = new Vector3(100, 50, 0);
        f.Ui.Layout();
        Assert.Equal(new PixelRect(550, 220, 380, 180), fill.ScreenRect);
        var layout = panel.GetComponent<RectLayout>()!;
        // ScreenCenter counts y from the bottom, unlike PixelRect: 360 + 50 = 410, whereas the
        // middle of the child's rectangle above is at 310 from the top. Do not mix the two without
        // converting.
        Assert.Equal(new Vector2(740, 410), layout.ScreenCenter);
    }

    [Fact]
    public void Offsets_set_the_corners_relative_to_the_anchors()
    {
        var f = new UiFixture(1000, 500);
        f.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var bar = f.App.CreateObject("Bar", f.Canvas.Transform);
        // Both anchors lie on the top edge, so the width follows the parent and the height comes
        // from the offsets alone. The lower corner (20, −60) and the upper corner (−20, −10) give
        // x from 20 to 980 and y from 10 to 60 measured from the top.
        bar.AddComponent<RectLayout>().Stretch(new Vector2(0, 1), new Vector2(1, 1), new Vector2(20, -60), new Vector2(-20, -10));
        var img = bar.AddComponent<UiImage>();
        f.Ui.Layout();
        Assert.Equal(new PixelRect(20, 10, 960, 50), img.ScreenRect);
    }

    /// <summary>
    /// Follows the lazy layout through the Walks counter. A step lays out only if rectangles were
    /// read since the previous step, a read lays out only if the last layout is out of date, and
    /// BuildDrawList lays out in its own right. The asserts depend on one another: each count
    /// builds on the reads made before it, so an extra read inserted here shifts the later numbers.
    /// </summary>
    [Fact]
    public void Headless_the_interface_is_laid_out_only_for_code_that_reads_rectangles_and_reads_are_current()
    {
        var f = new UiFixture(1000, 500);
        f.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var box = f.Place("Box", Anchor.TopLeft, new Vector2(10, -10), new Vector2(100, 50));
        var img = box.AddComponent<UiImage>();
        // Taken as a base because building the fixture may already have caused passes; only the
        // differences matter.
        int walks = f.Ui.Walks;
        for (int i = 0; i < 5; i++) f.App.Step(UiFixture.Frame);
        Assert.Equal(walks, f.Ui.Walks);

        // Moved while nobody looked: the first read lays out, on the spot.
        box.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(30, -20);
        Assert.Equal(new PixelRect(30, 20, 100, 50), img.ScreenRect);
        // This second read, on another component, shares the pass made by the first, so the count
        // goes up by one and not two.
        Assert.Equal(new PixelRect(30, 20, 100, 50), box.GetComponent<RectLayout>()!.ScreenRect);
        Assert.Equal(walks + 1, f.Ui.Walks);

        // Having read, code finds the rectangles as the next frame left them; a frame without reads lays out nothing.
        f.App.Step(UiFixture.Frame);
        Assert.Equal(walks + 2, f.Ui.Walks);
        // The move is made without a read, so the step after it has no reason to lay out; the read
        // that follows pays for the pass instead.
        box.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(40, -20);
        f.App.Step(UiFixture.Frame);
        Assert.Equal(walks + 2, f.Ui.Walks);
        Assert.Equal(new PixelRect(40, 20, 100, 50), img.ScreenRect);
        Assert.Equal(walks + 3, f.Ui.Walks);
        // Drawing lays out too, and reads after it are served from it.
        f.Ui.BuildDrawList();
        // This read costs no pass of its own, but it does count as a read, which is why the next
        // step lays out.
        Assert.Equal(1f, img.PixelScale);
        Assert.Equal(walks + 4, f.Ui.Walks);
        f.App.Step(UiFixture.Frame);
        f.App.Step(UiFixture.Frame);
        // Of the two steps only the first lays out, because of the PixelScale read; nothing was
        // read between them.
        Assert.Equal(walks + 5, f.Ui.Walks);
    }

    [Fact]
    public void Canvases_of_equal_sort_order_draw_in_the_order_they_came()
    {
        var f = new UiFixture();
        var colors = new List<Color>();
        // Puts a coloured panel on the canvas object itself and records the colour, so that an
        // index in colors tells which canvas a fill came from.
        void Board(int sortOrder, Transform parent, float shade)
        {
            var color = new Color(shade, 0, 0);
            parent.SceneObject.AddComponent<UiPanel>().Color = color;
            if (parent.SceneObject.GetComponent<Canvas>() is { } c) c.SortOrder = sortOrder;
            colors.Add(color);
        }
        Board(0, f.Canvas.Transform, 0.1f);
        // Equal orders are interleaved with others, so a sort that does not keep the creation
        // order of ties would be caught.
        var order = new (string Name, int Sort)[] { ("a", 2), ("b", 0), ("c", 2), ("d", -1), ("e", 0) };
        foreach (var (name, sort) in order)
        {
            var o = f.App.CreateObject(name);
            o.AddComponent<Canvas>();
            // The shade grows with the number of boards made so far, from 0.3 for "a" to 0.7 for
            // "e", so no two fills are alike and the order can be read from them.
            Board(sort, o.Transform, 0.2f + colors.Count * 0.1f);
        }
        f.App.Step(UiFixture.Frame);

        var fills = f.Ui.BuildDrawList().OfType<UiRect>().Select(r => r.Fill).ToList();
        // d (-1); fixture, b, e (0); a, c (2)
        Assert.Equal(new[] { colors[4], colors[0], colors[2], colors[5], colors[1], colors[3] }, fills);
    }

    [Fact]
    public void Draw_list_orders_canvases_by_sort_order_then_parents_before_children_and_siblings_in_order()
    {
        var f = new UiFixture();
        // The overlay is made after the fixture's canvas but before that canvas's widgets; its
        // order of 5 against 1 is what must put its panel last.
        var overlay = f.App.CreateObject("Overlay").AddComponent<Canvas>();
        overlay.SortOrder = 5;
        f.Canvas.SortOrder = 1;
        var top = f.App.CreateObject("Top", overlay.Transform).AddComponent<UiPanel>();
        top.Color = new Color(0, 0, 1);
        var parent = f.Place("Parent", Anchor.Center, Vector2.Zero, new Vector2(300, 300)).AddComponent<UiPanel>();
        parent.Color = new Color(1, 0, 0);
        var first = f.Place("First", Anchor.Center, Vector2.Zero, new Vector2(100, 100), parent.SceneObject).AddComponent<UiImage>();
        first.Color = new Color(0, 1, 0);
        var second = f.Place("Second", Anchor.Center, Vector2.Zero, new Vector2(100, 100), parent.SceneObject).AddComponent<UiImage>();
        second.Color = new Color(1, 1, 0);
        f.App.Step(UiFixture.Frame);

        // The parent comes before its children, so they paint over it, and the later sibling
        // paints over the earlier one.
        var fills = f.Ui.BuildDrawList().OfType<UiRect>().Select(r => r.Fill).ToList();
        Assert.Equal(new[] { parent.Color, first.Color, second.Color, top.Color }, fills);

        // Inactive objects and disabled widgets draw nothing; a disabled widget's children still draw.
        first.SceneObject.SetActive(false);
        parent.Enabled = false;
        fills = f.Ui.BuildDrawList().OfType<UiRect>().Select(r => r.Fill).ToList();
        Assert.Equal(new[] { second.Color, top.Color }, fills);

        // Deactivating the canvas object takes its whole subtree out, unlike disabling a widget,
        // which hides that widget alone.
        overlay.SceneObject.SetActive(false);
        fills = f.Ui.BuildDrawList().OfType<UiRect>().Select(r => r.Fill).ToList();
        Assert.Equal(new[] { second.Color }, fills);
    }

    [Fact]
    public void Label_emits_its_runs_at_the_scaled_font_size_with_outline_copies_first()
    {
        var f = new UiFixture(1920, 1080); // scale 1.5
        var label = f.Place("Msg", Anchor.Center, Vector2.Zero, new Vector2(400, 100)).AddComponent<UiLabel>();
        label.Text = "Wait <color=yellow>3</color>";
        label.FontSize = 20;
        label.Outline = Color.Black;
        var texts = f.Ui.BuildDrawList().OfType<UiText>().ToList();
        // Four shifted copies for the outline plus the text itself, which comes last so that it is
        // painted over them.
        Assert.Equal(5, texts.Count);
        Assert.All(texts, t => Assert.Equal(30f, t.FontSize));
        // The outline colour replaces the one from the markup as well, so even the yellow "3" is
        // black in the copies.
        Assert.All(texts.Take(4), t => Assert.All(t.Runs, r => Assert.Equal(Color.Black, r.Color)));
        Assert.Equal(new[] { new TextRun("Wait ", Color.White), new TextRun("3", Color.Yellow) }, texts[4].Runs);
        Assert.Equal(label.ScreenRect, texts[4].Rect);
    }

    [Fact]
    public void Auto_size_shrinks_a_long_text_until_it_fits()
    {
        var f = new UiFixture(1280, 720);
        f.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var label = f.Place("L", Anchor.Center, Vector2.Zero, new Vector2(200, 50)).AddComponent<UiLabel>();
        label.Text = "a rather long line of text";
        label.FontSize = 40;
        label.AutoSize = true;
        var size = f.Ui.BuildDrawList().OfType<UiText>().Single().FontSize;
        // Measures at the size that was drawn, to show that the text really fits the 200 px width
        // and was not merely made smaller.
        var measured = new EstimatedTextMeasurer().Measure(label.Text, size);
        Assert.True(size < 40 && measured.X <= 200, $"font size {size} gives width {measured.X}");
    }

    [Fact]
    public void Image_fills_clip_to_the_filled_part_and_radial_fills_draw_a_sector()
    {
        var f = new UiFixture();
        f.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var img = f.Place("Bar", Anchor.TopLeft, Vector2.Zero, new Vector2(200, 20)).AddComponent<UiImage>();
        img.Fill = ImageFill.Horizontal;
        img.FillAmount = 0.25f;
        // Filling a quarter clips to 200 × 0.25 = 50 px, and the image between the two clip
        // commands is still drawn as a rectangle. The begin and the end must stay paired around
        // it.
        var list = f.Ui.BuildDrawList();
        Assert.Equal(new PixelRect(0, 0, 50, 20), Assert.IsType<UiClipBegin>(list[0]).Rect);
        Assert.IsType<UiRect>(list[1]);
        Assert.IsType<UiClipEnd>(list[2]);

        // An amount of zero yields no commands at all, not an empty clip.
        img.FillAmount = 0;
        Assert.Empty(f.Ui.BuildDrawList());

        img.Fill = ImageFill.Radial;
        img.Shape = ImageShape.Circle;
        img.FillAmount = 0.5f;
        // Half of 360 degrees is 180, and the radius is half the shorter side of the 200 by 20
        // image.
        var pie = Assert.IsType<UiPie>(Assert.Single(f.Ui.BuildDrawList()));
        Assert.Equal(180f, pie.SweepDegrees);
        Assert.Equal(10f, pie.Radius);
    }

    [Fact]
    public void World_canvas_sits_at_its_projected_position_and_grows_when_nearer()
    {
        var f = new UiFixture(1280, 720);
        var cam = f.App.CreateObject("Cam").AddComponent<Camera>();
        var board = f.App.CreateObject("Bar");
        var canvas = board.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // With the scale of 0.01 below, the 200 by 40 units become a board of 2 by 0.4 in the
        // world.
        canvas.ReferenceResolution = new Vector2(200, 40);
        board.Transform.LocalScale = new Vector3(0.01f);
        var bar = f.App.CreateObject("Fill", board.Transform).AddComponent<UiImage>();

        // Straight ahead of the camera, so the projection must fall on the middle of the screen,
        // (640, 360).
        board.Transform.Position = new Vector3(0, 0, 10);
        f.Ui.Layout();
        var far = bar.ScreenRect;
        AssertNear(640, far.Center.X);
        AssertNear(360, far.Center.Y);

        board.Transform.Position = new Vector3(0, 0, 5);
        f.Ui.Layout();
        // Half the distance gives twice the size under perspective; comparing with the earlier
        // width avoids depending on the field of view.
        AssertNear(far.Width * 2, bar.ScreenRect.Width);

        // Behind the camera it is not drawn.
        board.Transform.Position = new Vector3(0, 0, -5);
        Assert.Empty(f.Ui.BuildDrawList());

        // With a least scale it is left out once too far off, and drawn again nearer.
        canvas.MinWorldScale = far.Width / 200f * 0.75f;
        board.Transform.Position = new Vector3(0, 0, 10);
        Assert.NotEmpty(f.Ui.BuildDrawList());
        board.Transform.Position = new Vector3(0, 0, 20);
        Assert.Empty(f.Ui.BuildDrawList());
        _ = cam;
    }

    [Fact]
    public void World_boards_draw_beneath_screen_canvases_whatever_their_sort_order_or_age()
    {
        var f = new UiFixture(1280, 720);
        f.App.CreateObject("Cam").AddComponent<Camera>();
        var button = f.Place("Button", Anchor.Center, Vector2.Zero, new Vector2(200, 80)).AddComponent<UiPanel>();
        button.Color = new Color(0, 0, 1);
        // Both boards stand at the same place, so distance from the camera cannot decide their
        // order.
        Color Board(string name, int sortOrder, float shade)
        {
            var o = f.App.CreateObject(name);
            var c = o.AddComponent<Canvas>();
            c.RenderMode = CanvasRenderMode.WorldSpace;
            c.SortOrder = sortOrder;
            o.Transform.LocalScale = new Vector3(0.01f);
            o.Transform.Position = new Vector3(0, 0, 10);
            var panel = f.App.CreateObject("Fill", o.Transform).AddComponent<UiPanel>();
            panel.Color = new Color(shade, 0, 0);
            return panel.Color;
        }
        // Boards made after the screen canvas, one with a higher sort order, one with a lower.
        var high = Board("High", 5, 0.5f);
        var low = Board("Low", -5, 0.7f);
        f.App.Step(UiFixture.Frame);

        var fills = f.Ui.BuildDrawList().OfType<UiRect>().Select(r => r.Fill).ToList();
        // World boards are sorted among themselves, −5 before 5, but the screen canvas comes after
        // both, although "High" has the higher order.
        Assert.Equal(new[] { low, high, button.Color }, fills);
    }
}
