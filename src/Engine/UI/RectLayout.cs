using System.Numerics;

namespace Cellblast.Engine;

/// <summary>Common anchor presets of <see cref="RectLayout.Place"/>.</summary>
public enum Anchor
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>
/// The rectangle of a widget inside its parent's rectangle, in reference pixels with y up. The anchors
/// (0..1 of the parent, min = lower-left, max = upper-right) mark a reference area; the pivot (0..1 of this
/// rectangle) sits at <see cref="AnchoredPosition"/> from the pivot's point in that area; <see cref="SizeDelta"/>
/// is added to the area's size (the full size when both anchors meet). The anchored position is the object's
/// local position (x, y), so moving or animating the transform moves the widget; the local scale (x, y) scales it
/// about the pivot, children included. An object without a RectLayout fills its parent's rectangle.
/// </summary>
public sealed class RectLayout : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeDelta = new(100, 100);

    public Vector2 AnchoredPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>Screen rectangle (top-left origin, y down) at the last layout; empty before it.</summary>
    public PixelRect ScreenRect
    {
        get
        {
            App.Ui?.BeforeRead();
            return _screenRect;
        }
        internal set => _screenRect = value;
    }

    private PixelRect _screenRect;

    /// <summary>Centre of <see cref="ScreenRect"/> in input coordinates (pixels from the bottom-left, y up).</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            var c = ScreenRect.Center;
            return new Vector2(c.X, App.Screen.Height - c.Y);
        }
    }

    /// <summary>Anchors and pivot at one corner, edge middle or the centre; <paramref name="offset"/> from there (y up).</summary>
    public RectLayout Place(Anchor anchor, Vector2 offset, Vector2 size)
    {
        int i = (int)anchor;
        var a = new Vector2((i % 3) * 0.5f, 1f - (i / 3) * 0.5f);
        AnchorMin = AnchorMax = Pivot = a;
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }

    /// <summary>Stretches between the anchors with the lower-left and upper-right corners moved by the offsets.</summary>
    public RectLayout Stretch(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        SetOffsets(offsetMin, offsetMax);
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> reference pixels on every side.</summary>
    public RectLayout Fill(float inset = 0) => Stretch(Vector2.Zero, Vector2.One, new Vector2(inset), new Vector2(-inset));

    /// <summary>Sets the corners' offsets from their anchors, keeping the anchors and pivot.</summary>
    public void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        SizeDelta = offsetMax - offsetMin;
        AnchoredPosition = offsetMin + SizeDelta * Pivot;
    }

    /// <summary>This rectangle (y up) inside <paramref name="parent"/> (y up, screen pixels), with the parent's
    /// pixels per reference pixel; gives the scale that children inherit.</summary>
    internal (Vector4 rect, Vector2 scale) Resolve(Vector4 parent, Vector2 parentScale)
    {
        var local = Transform.LocalScale;
        var own = new Vector2(local.X, local.Y);
        var areaMin = new Vector2(parent.X + AnchorMin.X * parent.Z, parent.Y + AnchorMin.Y * parent.W);
        var areaMax = new Vector2(parent.X + AnchorMax.X * parent.Z, parent.Y + AnchorMax.Y * parent.W);
        var size = areaMax - areaMin + SizeDelta * parentScale;
        var pivotAt = areaMin + (areaMax - areaMin) * Pivot + AnchoredPosition * parentScale;
        var scaled = size * own;
        var min = pivotAt - scaled * Pivot;
        return (new Vector4(min.X, min.Y, scaled.X, scaled.Y), parentScale * own);
    }
}
