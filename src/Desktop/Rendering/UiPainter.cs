/*
 * Turns a list of drawing commands into Raylib calls in list order, so later commands cover
 * earlier ones. Draw picks a helper by the command's type; text goes through TextLayout for its
 * lines and FontText for its glyphs. The clip stack is the only state that changes between
 * commands: begin and end commands push and pop it, and its top is the scissor rectangle in force.
 * Draw empties the stack at both ends, so no clip passes from one list to the next.
 */
using System.Numerics;
using Cellblast.Engine;
using Raylib_cs;

namespace Cellblast.Desktop.Rendering;

/// <summary>Draws the interface's commands over the scene: rectangles, circles, sprites, text runs, clipping.</summary>
public sealed class UiPainter
{
    private readonly FontText _font;
    private readonly SpriteArt _sprites;
    private readonly Stack<Rectangle> _clips = new();

    public UiPainter(FontText font, SpriteArt sprites)
    {
        _font = font;
        _sprites = sprites;
    }

    public void Draw(IReadOnlyList<UiDrawCommand> commands)
    {
        _clips.Clear();
        foreach (var c in commands)
        {
            switch (c)
            {
                case UiRect r: DrawRect(r); break;
                case UiCircle ci: DrawCircle(ci); break;
                case UiPie pie: DrawPie(pie); break;
                case UiSprite s: DrawSprite(s); break;
                case UiText t: DrawText(t); break;
                case UiClipBegin b: PushClip(b.Rect); break;
                case UiClipEnd: PopClip(); break;
            }
        }
        // Clips left open by the list are dropped here. One EndScissorMode is enough however many
        // remain, since Raylib holds a single scissor rectangle and does not nest them.
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Raylib.EndScissorMode();
        }
    }

    private static Rectangle Rect(PixelRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static void DrawRect(UiRect r)
    {
        var rect = Rect(r.Rect);
        float shortest = MathF.Min(rect.Width, rect.Height);
        // Raylib takes roundness as a share of half the shorter side, from 0 to 1. A radius of 10
        // on a 100 by 40 rectangle gives 2 * 10 / 40 = 0.5; a radius above half the shorter side
        // is capped at 1.
        float roundness = r.CornerRadius <= 0 || shortest <= 0 ? 0 : MathF.Min(1f, 2f * r.CornerRadius / shortest);
        // Raylib works a count under four out for itself, more coarsely, so four is the least asked for.
        int corner = ArcSegments.For(roundness * shortest / 2, MathF.PI / 2, 4, CornerSegments);
        // Fill and outline are tested apart, so a clear fill can still have an outline, which is
        // drawn second to lie on top.
        if (r.Fill.A > 0)
        {
            if (roundness > 0) Raylib.DrawRectangleRounded(rect, roundness, corner, GlSpace.Color(r.Fill));
            else Raylib.DrawRectangleRec(rect, GlSpace.Color(r.Fill));
        }
        if (r.Outline is { } o && r.OutlineWidth > 0)
        {
            if (roundness > 0) Raylib.DrawRectangleRoundedLinesEx(rect, roundness, corner, r.OutlineWidth, GlSpace.Color(o));
            else Raylib.DrawRectangleLinesEx(rect, r.OutlineWidth, GlSpace.Color(o));
        }
    }

    /// <summary>Pieces of a rounded corner, of a filled circle and of a ring at most (Raylib's own circle uses 36).</summary>
    private const int CornerSegments = 8, CircleSegments = 36, RingSegments = 48;

    private static void DrawCircle(UiCircle c)
    {
        if (c.Fill.A > 0)
            Raylib.DrawCircleSector(c.Center, c.Radius, 0, 360, ArcSegments.For(c.Radius, MathF.Tau, 8, CircleSegments), GlSpace.Color(c.Fill));
        // The outline grows inwards from the radius, and the inner radius stops at 0 when the
        // outline is wider than the circle.
        if (c.Outline is { } o && c.OutlineWidth > 0)
            Raylib.DrawRing(c.Center, MathF.Max(0, c.Radius - c.OutlineWidth), c.Radius, 0, 360, ArcSegments.For(c.Radius, MathF.Tau, 8, RingSegments),
                GlSpace.Color(o));
    }

    /// <summary>Pies start at 12 o'clock and sweep clockwise; Raylib's angles start at 3 o'clock, clockwise on screen.</summary>
    private static void DrawPie(UiPie p)
    {
        if (p.Fill.A <= 0 || p.SweepDegrees == 0) return;
        float start = p.FromDegrees - 90f;
        // One segment for each 6 degrees, at least four: a sweep of 90 gives 15, a sweep of 10
        // gives 4. The absolute value lets a negative sweep work too.
        int segments = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(p.SweepDegrees) / 6f));
        Raylib.DrawCircleSector(p.Center, p.Radius, start, start + p.SweepDegrees, segments, GlSpace.Color(p.Fill));
    }

    /// <summary>Sprites turn counter-clockwise for positive angles, around their centre.</summary>
    private void DrawSprite(UiSprite s)
    {
        // Raylib puts the origin point of the sprite at the position of dest and turns around it,
        // so dest holds the centre and the origin is half the size.
        var dest = new Rectangle(s.Rect.X + s.Rect.Width / 2, s.Rect.Y + s.Rect.Height / 2, s.Rect.Width, s.Rect.Height);
        var origin = new Vector2(s.Rect.Width / 2, s.Rect.Height / 2);
        // A sprite the art does not know is drawn as a plain rectangle in the tint, with the same
        // place and turn. The angle is negated because Raylib turns clockwise on screen.
        if (_sprites.TryGet(s.Sprite, out var source))
            Raylib.DrawTexturePro(_sprites.Texture, source, dest, origin, -s.RotationDegrees, GlSpace.Color(s.Tint));
        else
            Raylib.DrawRectanglePro(dest, origin, -s.RotationDegrees, GlSpace.Color(s.Tint));
    }

    private void DrawText(UiText t)
    {
        if (t.FontSize <= 0) return;
        // Without wrapping the width is infinite, so only line feeds break the text.
        var lines = TextLayout.Lines(t.Runs, t.Wrap ? t.Rect.Width : float.PositiveInfinity, (s) => _font.LineWidth(s, t.FontSize));
        float lineHeight = t.FontSize * FontText.LineHeight;
        float total = lines.Count * lineHeight;
        // In a rectangle 100 high, text 60 high starts 20 below the top. Text taller than the
        // rectangle gives a negative offset and sticks out equally above and below.
        float y = t.VerticalCenter ? t.Rect.Y + (t.Rect.Height - total) / 2 : t.Rect.Y;
        foreach (var line in lines)
        {
            float width = line.Sum(seg => seg.Width);
            float x = t.Align switch
            {
                TextAlign.Center => t.Rect.X + (t.Rect.Width - width) / 2,
                TextAlign.Right => t.Rect.X + t.Rect.Width - width,
                _ => t.Rect.X,
            };
            foreach (var seg in line)
            {
                // Only the drawing position is rounded to whole pixels; x and y keep their
                // fractions, so rounding errors do not add up along a line.
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                // The shadow is drawn before its own segment, shifted right and down by 6% of the
                // font size but at least one pixel: about 2 pixels at size 34, 1 at size 10.
                if (t.Shadow is { } sh)
                    _font.Draw(seg.Text, at + new Vector2(1, 1) * MathF.Max(1, t.FontSize * 0.06f), t.FontSize, GlSpace.Color(sh));
                _font.Draw(seg.Text, at, t.FontSize, GlSpace.Color(seg.Color));
                x += seg.Width;
            }
            y += lineHeight;
        }
    }

    private void PushClip(PixelRect r)
    {
        var rect = Rect(r);
        // BeginScissorMode replaces the previous rectangle, so nesting is done here: the stack
        // holds rectangles already cut by their parents.
        if (_clips.Count > 0) rect = Intersect(_clips.Peek(), rect);
        _clips.Push(rect);
        ApplyClip();
    }

    private void PopClip()
    {
        // An end without a begin is ignored. Otherwise the outer clip has to be applied again, as
        // the inner one replaced it.
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count == 0) Raylib.EndScissorMode();
        else ApplyClip();
    }

    private void ApplyClip()
    {
        // Needs at least one clip on the stack, since Peek throws on an empty one.
        var r = _clips.Peek();
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Rectangles that do not meet give a size of 0 instead of a negative one: spans 0 to 10
        // and 20 to 30 give x0 = 20, x1 = 10 and width 0.
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
