namespace Cellblast.Engine;

/// <summary>
/// A visible part of the interface on an object under a <see cref="Canvas"/>. It is shown while the component is
/// enabled and its object active; the layout gives it a screen rectangle every time the interface is laid out.
/// </summary>
public abstract class UiWidget : Component
{
    /// <summary>Takes presses that land on it, so they reach neither widgets below nor the scene.</summary>
    public bool BlocksPointer;

    private PixelRect _screenRect;
    private float _pixelScale = 1f;
    private float _screenRotation;

    /// <summary>Screen rectangle (top-left origin, y down) at the last layout.</summary>
    public PixelRect ScreenRect
    {
        get
        {
            App.Ui?.BeforeRead();
            return _screenRect;
        }
        internal set => _screenRect = value;
    }

    /// <summary>Screen pixels per reference pixel at the last layout (canvas scale times the transforms' scales).</summary>
    public float PixelScale
    {
        get
        {
            App.Ui?.BeforeRead();
            return _pixelScale;
        }
        internal set => _pixelScale = value;
    }

    /// <summary>Turn of the widget on screen in degrees, clockwise (from the transforms' z rotations).</summary>
    public float ScreenRotation
    {
        get
        {
            App.Ui?.BeforeRead();
            return _screenRotation;
        }
        internal set => _screenRotation = value;
    }

    /// <summary>Whether a point (top-left origin) is on the widget, for presses.</summary>
    protected internal virtual bool Contains(System.Numerics.Vector2 point) => ScreenRect.Contains(point);

    /// <summary>Adds the widget's draw commands, after its parent's and before its children's.</summary>
    protected internal abstract void Emit(UiDrawContext ctx);

    protected UiSystem Ui => UiSystem.Get(App);
}

/// <summary>What a widget draws into, with the text metrics of the host.</summary>
public sealed class UiDrawContext(List<UiDrawCommand> commands, ITextMeasurer measurer, double unscaledTime)
{
    public ITextMeasurer Measurer { get; } = measurer;

    /// <summary>Unscaled seconds since start, for blinking carets and the like.</summary>
    public double UnscaledTime { get; } = unscaledTime;

    public void Add(UiDrawCommand command) => commands.Add(command);
}

/// <summary>A widget the player operates; presses on its children go to it.</summary>
public abstract class UiSelectable : UiWidget
{
    protected UiSelectable() => BlocksPointer = true;

    /// <summary>When false, presses are still stopped here but nothing on the object hears them.</summary>
    public bool Interactable = true;
}

/// <summary>Hears where a held pointer moves after pressing its object (sliders).</summary>
internal interface IUiDragReceiver
{
    void PointerDragged(PointerEvent e);
}
