using System.Numerics;

namespace Cellblast.Engine;

/// <summary>Where a canvas is drawn: over the whole screen, or as a flat board at its object's place in the world.</summary>
public enum CanvasRenderMode
{
    ScreenOverlay,
    WorldSpace,
}

/// <summary>How a screen canvas turns reference pixels into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One reference pixel is <see cref="Canvas.ScaleFactor"/> screen pixels, whatever the window size.</summary>
    ConstantPixelSize,

    /// <summary>Scale by a blend of width and height ratios to the reference resolution (<see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight,

    /// <summary>Scale so that the whole reference area fits inside the window (the canvas grows along the longer side).</summary>
    Expand,

    /// <summary>Scale so that the reference area covers the window (the canvas is cut along the longer side).</summary>
    Shrink,
}

/// <summary>
/// Root of a tree of interface widgets. Screen canvases cover the window; their children lay out in reference
/// pixels (see <see cref="RectLayout"/>) that the scale mode maps to the window, so one layout fits tall and wide windows.
/// World canvases are a board of <see cref="ReferenceResolution"/> units times the object's scale, facing the screen
/// at the object's projected position. World canvases draw beneath screen canvases; within each kind canvases draw
/// by <see cref="SortOrder"/> (higher on top); a canvas inside
/// another canvas's tree is only a group of that tree.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenOverlay;
    public int SortOrder;
    public CanvasScaleMode ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
    public Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>0 matches the width, 1 the height, values between blend them (on a log scale).</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Screen pixels per reference pixel in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor = 1f;

    /// <summary>A world canvas drawn at fewer screen pixels per reference pixel than this is left out (a name board
    /// too far off to read). 0 draws it at any distance.</summary>
    public float MinWorldScale;

    /// <summary>When false, the canvas's widgets never take presses (a health bar over a character).</summary>
    public bool ReceivesPointer = true;

    /// <summary>When true, a screen canvas holds the interface while it is active: presses reach only its widgets
    /// and those of canvases drawn above it, and <see cref="UiSystem.CoveredByModal"/> tells keyboard code what lies
    /// beneath it (a full-window advert or notice).</summary>
    public bool Modal;

    /// <summary>A modal screen canvas: the only kind that holds the interface (a world board never does).</summary>
    internal bool HoldsScreen => Modal && RenderMode == CanvasRenderMode.ScreenOverlay;

    private float _scale = 1f;
    private Vector2 _size;

    /// <summary>Screen pixels per reference pixel at the last layout.</summary>
    public float Scale
    {
        get
        {
            App.Ui?.BeforeRead();
            return _scale;
        }
        internal set => _scale = value;
    }

    /// <summary>The canvas's size in reference pixels at the last layout.</summary>
    public Vector2 Size
    {
        get
        {
            App.Ui?.BeforeRead();
            return _size;
        }
        internal set => _size = value;
    }

    /// <summary>Screen pixels per reference pixel of a screen canvas in a window of the given size.</summary>
    public float ScaleFor(float width, float height)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            return ScaleFactor;
        float rw = width / ReferenceResolution.X, rh = height / ReferenceResolution.Y;
        return ScaleMode switch
        {
            CanvasScaleMode.Expand => MathF.Min(rw, rh),
            CanvasScaleMode.Shrink => MathF.Max(rw, rh),
            _ => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(rw), MathF.Log2(rh), MatchWidthOrHeight)),
        };
    }

    private (int Hierarchy, int Components) _nestedEpoch = (-1, -1);
    private bool _nested;

    /// <summary>True when another canvas's tree holds this one; asked again only after a change of parent or a
    /// component added or removed somewhere.</summary>
    internal bool IsNested
    {
        get
        {
            var epoch = (App.World.HierarchyEpoch, App.World.ComponentEpoch);
            if (epoch != _nestedEpoch)
            {
                _nested = Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() != null;
                _nestedEpoch = epoch;
            }
            return _nested;
        }
    }

    protected internal override void OnEnable() => UiSystem.Get(App).Register(this);
    protected internal override void OnDisable() => UiSystem.Get(App).Unregister(this);
}
