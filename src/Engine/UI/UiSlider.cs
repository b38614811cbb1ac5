/*
 * Keeps a number within two bounds and shows it as a bar. A press or drag is turned into a
 * fraction of the slider's rectangle, mapped to the value range, constrained and stored; a changed
 * value is then announced to the event and the bound calls. Every write also moves the anchors of
 * the linked fill and handle, so they follow the value without a per-frame update. Drawing
 * recomputes the fraction from the stored value.
 */
using System.Numerics;

namespace Cellblast.Engine;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown as a bar; pressing and dragging sets it
/// from the pointer. With a <see cref="FillRect"/> (and <see cref="HandleRect"/>) child the slider moves their anchors
/// and the children draw themselves; without one it draws a plain track, fill and handle.
/// </summary>
public sealed class UiSlider : UiSelectable, IUiDragReceiver
{
    /// <summary>
    /// Constrained when written, and again on each read because the limits are public fields that
    /// can change in between.
    /// </summary>
    private float _value;

    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public RectLayout? FillRect;
    public RectLayout? HandleRect;

    public Color TrackColor = new(0.15f, 0.15f, 0.2f, 0.9f);
    public Color FillColor = new(0.3f, 0.8f, 0.35f);
    public Color HandleColor = Color.White;

    /// <summary>Handle diameter in reference pixels when drawn by the slider; 0 draws none.</summary>
    public float HandleSize = 28f;

    public event Action<float>? ValueChanged;

    /// <summary>Methods bound to value changes by name; they get the new value.</summary>
    public UiCallList OnValueChanged { get; } = new();

    public float Value
    {
        get => Constrain(_value);
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // Equal bounds give 0, since the fraction would otherwise divide by a zero range.
        get => MaxValue == MinValue ? 0f : Mathf.InverseLerp(MinValue, MaxValue, Value);
        set => Value = Mathf.Lerp(MinValue, MaxValue, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private float Constrain(float v)
    {
        // Sorting the bounds lets MinValue exceed MaxValue, which reverses the bar, without
        // handing Clamp an inverted range.
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Mathf.Clamp(v, lo, hi);
        return WholeNumbers ? Mathf.Round(v) : v;
    }

    private void Set(float value, bool notify)
    {
        // Read before the write and under the current limits, so a value that merely got clamped
        // by new limits does not count as a change.
        float old = Value;
        _value = Constrain(value);
        // Runs even when the value is unchanged, so writing the same value realigns the children
        // after a change of limits or direction.
        PlaceChildren();
        if (!notify || _value == old || IsDestroyed) return;
        ValueChanged?.Invoke(_value);
        if (OnValueChanged.Count > 0) OnValueChanged.Invoke(App.Log, _value, hasValue: true);
    }

    protected internal override void Awake() => PlaceChildren();

    private void PlaceChildren()
    {
        // Anchors are fractions of the parent with y upwards: at n = 0.25, TopToBottom fills from
        // 0.75 to 1 and puts the handle at 0.75.
        float n = NormalizedValue;
        if (FillRect != null)
        {
            (FillRect.AnchorMin, FillRect.AnchorMax) = Direction switch
            {
                SliderDirection.RightToLeft => (new Vector2(1 - n, 0), Vector2.One),
                SliderDirection.BottomToTop => (Vector2.Zero, new Vector2(1, n)),
                SliderDirection.TopToBottom => (new Vector2(0, 1 - n), Vector2.One),
                _ => (Vector2.Zero, new Vector2(n, 1)),
            };
        }
        if (HandleRect != null)
        {
            (HandleRect.AnchorMin, HandleRect.AnchorMax) = Direction switch
            {
                SliderDirection.RightToLeft => (new Vector2(1 - n, 0), new Vector2(1 - n, 1)),
                SliderDirection.BottomToTop => (new Vector2(0, n), new Vector2(1, n)),
                SliderDirection.TopToBottom => (new Vector2(0, 1 - n), new Vector2(1, 1 - n)),
                _ => (new Vector2(n, 0), new Vector2(n, 1)),
            };
        }
    }

    public override void OnPointerDown(PointerEvent e) => FollowPointer(e.Position);

    void IUiDragReceiver.PointerDragged(PointerEvent e)
    {
        // UiSystem refuses presses on a non-interactable control, but the slider may be switched
        // off during a drag, so each move checks again.
        if (Interactable) FollowPointer(e.Position);
    }

    private void FollowPointer(Vector2 input)
    {
        var r = ScreenRect;
        // Input has y upwards while ScreenRect has y downwards: on a screen 600 high, input y 500
        // becomes 100.
        var p = new Vector2(input.X, App.Screen.Height - input.Y);
        float tx = r.Width <= 0 ? 0 : (p.X - r.X) / r.Width;
        float ty = r.Height <= 0 ? 0 : (p.Y - r.Y) / r.Height;
        // Clamping holds the value at an end while the pointer is dragged beyond the rectangle.
        NormalizedValue = Mathf.Clamp01(Direction switch
        {
            SliderDirection.RightToLeft => 1 - tx,
            SliderDirection.BottomToTop => 1 - ty,
            SliderDirection.TopToBottom => ty,
            _ => tx,
        });
    }

    protected internal override void Emit(UiDrawContext ctx)
    {
        if (FillRect != null) return;
        var r = ScreenRect;
        float n = NormalizedValue;
        float radius = MathF.Min(r.Width, r.Height) / 2;
        ctx.Add(new UiRect(r, TrackColor, radius));
        // Pixel y grows downwards, so BottomToTop moves the top edge: height 200 at n = 0.25
        // starts 150 down and is 50 high.
        var fill = Direction switch
        {
            SliderDirection.RightToLeft => r with { X = r.X + r.Width * (1 - n), Width = r.Width * n },
            SliderDirection.BottomToTop => r with { Y = r.Y + r.Height * (1 - n), Height = r.Height * n },
            SliderDirection.TopToBottom => r with { Height = r.Height * n },
            _ => r with { Width = r.Width * n },
        };
        if (n > 0) ctx.Add(new UiRect(fill, Interactable ? FillColor : FillColor.WithAlpha(FillColor.A * 0.5f), radius));
        if (HandleSize <= 0 || HandleRect != null) return;
        var at = Direction switch
        {
            SliderDirection.RightToLeft => new Vector2(fill.X, r.Center.Y),
            SliderDirection.BottomToTop => new Vector2(r.Center.X, fill.Y),
            SliderDirection.TopToBottom => new Vector2(r.Center.X, fill.Y + fill.Height),
            _ => new Vector2(fill.X + fill.Width, r.Center.Y),
        };
        ctx.Add(new UiCircle(at, HandleSize * PixelScale / 2, HandleColor));
    }
}
