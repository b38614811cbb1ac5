using System.Numerics;

namespace Cellblast.Engine;

public enum ImageFill
{
    /// <summary>The whole image.</summary>
    None,

    /// <summary>A part from the left (or from the right when reversed).</summary>
    Horizontal,

    /// <summary>A part from the bottom (or from the top when reversed).</summary>
    Vertical,

    /// <summary>A sector from <see cref="UiImage.FillStartDegrees"/>, clockwise (anticlockwise when reversed).</summary>
    Radial,
}

public enum ImageShape
{
    Rectangle,
    Circle,
}

/// <summary>
/// A coloured shape or a named sprite tinted by <see cref="Color"/>, optionally only partly filled. A circle takes
/// presses only inside the circle. Radial fills draw in the colour alone (no sprite).
/// </summary>
public sealed class UiImage : UiWidget
{
    public Color Color = Color.White;
    public string? Sprite;
    public ImageShape Shape = ImageShape.Rectangle;

    /// <summary>Corner radius of rectangles, in reference pixels.</summary>
    public float CornerRadius;

    public Color? Outline;
    public float OutlineWidth = 2f;
    public ImageFill Fill = ImageFill.None;
    public float FillAmount = 1f;
    public bool FillReversed;
    public float FillStartDegrees;

    /// <summary>Keep the sprite's width to height (<see cref="SpriteAspect"/>) inside the rectangle.</summary>
    public bool PreserveAspect;

    public float SpriteAspect = 1f;

    /// <summary>The rectangle the image takes inside its layout rectangle.</summary>
    public PixelRect DrawnRect
    {
        get
        {
            var r = ScreenRect;
            if (!PreserveAspect || SpriteAspect <= 0 || r.Height <= 0) return r;
            float w = r.Width, h = r.Height;
            if (w / h > SpriteAspect) w = h * SpriteAspect;
            else h = w / SpriteAspect;
            return new PixelRect(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
        }
    }

    protected internal override bool Contains(Vector2 point)
    {
        var r = DrawnRect;
        if (Shape != ImageShape.Circle) return r.Contains(point);
        float radius = MathF.Min(r.Width, r.Height) / 2;
        return Vector2.DistanceSquared(point, r.Center) <= radius * radius;
    }

    protected internal override void Emit(UiDrawContext ctx)
    {
        var r = DrawnRect;
        float amount = Mathf.Clamp01(FillAmount);
        if (Fill != ImageFill.None && amount <= 0f) return;
        if (Fill == ImageFill.None || amount >= 1f)
        {
            Whole(ctx, r);
            return;
        }
        if (Fill == ImageFill.Radial)
        {
            float sweep = 360f * amount * (FillReversed ? -1 : 1);
            if (Shape == ImageShape.Circle)
            {
                ctx.Add(new UiPie(r.Center, MathF.Min(r.Width, r.Height) / 2, Color, FillStartDegrees, sweep));
                return;
            }
            // A sector of the circle around the rectangle, cut to the rectangle.
            ctx.Add(new UiClipBegin(r));
            ctx.Add(new UiPie(r.Center, new Vector2(r.Width, r.Height).Length() / 2, Color, FillStartDegrees, sweep));
            ctx.Add(new UiClipEnd());
            return;
        }
        var part = Fill == ImageFill.Horizontal
            ? (FillReversed ? r with { X = r.X + r.Width * (1 - amount), Width = r.Width * amount } : r with { Width = r.Width * amount })
            : (FillReversed ? r with { Height = r.Height * amount } : r with { Y = r.Y + r.Height * (1 - amount), Height = r.Height * amount });
        ctx.Add(new UiClipBegin(part));
        Whole(ctx, r);
        ctx.Add(new UiClipEnd());
    }

    private void Whole(UiDrawContext ctx, PixelRect r)
    {
        float outline = OutlineWidth * PixelScale;
        if (Sprite != null) ctx.Add(new UiSprite(r, Sprite, Color, ScreenRotation));
        else if (Shape == ImageShape.Circle) ctx.Add(new UiCircle(r.Center, MathF.Min(r.Width, r.Height) / 2, Color, Outline, Outline == null ? 0 : outline));
        else ctx.Add(new UiRect(r, Color, CornerRadius * PixelScale, Outline, Outline == null ? 0 : outline));
    }
}
