namespace Cellblast.Engine;

/// <summary>A background rectangle for a group of widgets; by default it stops presses from reaching what lies behind.</summary>
public sealed class UiPanel : UiWidget
{
    public UiPanel() => BlocksPointer = true;

    public Color Color = new(0.08f, 0.1f, 0.16f, 0.85f);

    /// <summary>In reference pixels.</summary>
    public float CornerRadius = 12f;

    public Color? Outline;
    public float OutlineWidth = 2f;
    public string? Sprite;

    protected internal override void Emit(UiDrawContext ctx)
    {
        if (Sprite != null) ctx.Add(new UiSprite(ScreenRect, Sprite, Color, ScreenRotation));
        else ctx.Add(new UiRect(ScreenRect, Color, CornerRadius * PixelScale, Outline, Outline == null ? 0 : OutlineWidth * PixelScale));
    }
}
