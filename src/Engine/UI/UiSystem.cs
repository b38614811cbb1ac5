using System.Numerics;

namespace Cellblast.Engine;

/// <summary>
/// The interface of one app: lays out every active canvas, builds the draw list for the host, and routes presses
/// to widgets before they reach the scene. Presses are followed per pointer (the mouse is -1, fingers their ids)
/// until release: the pressed object gets pointer down, then up, then click when released over it again.
/// Every component on that object hears the calls; a press on a widget inside a button, slider or input field
/// goes to that control. The host calls <see cref="BuildDrawList"/> after each frame to draw, which lays the
/// interface out; besides that it is laid out at the end of a frame only for code that read a rectangle during the
/// frame (or while a pointer is held), and otherwise when a rectangle is next read, so a headless app nobody reads
/// rectangles from lays nothing out. Made on first use by a canvas.
/// </summary>
public sealed class UiSystem : IPointerRouter, IFramePump
{
    private static readonly ITextMeasurer Estimate = new EstimatedTextMeasurer();

    private readonly App _app;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiWidget> _hitTargets = new();
    private readonly List<Canvas> _roots = new();
    private long[] _rootKeys = [];
    private Canvas[] _rootOrder = [];
    private readonly Dictionary<int, Press> _presses = new();
    /// <summary>True when the rectangles are older than the last frame's end.</summary>
    private bool _stale = true;
    /// <summary>A rectangle was read since the last frame's end.</summary>
    private bool _read;
    private bool _walking;

    private sealed class Press(SceneObject target, Vector2 pressPosition)
    {
        public SceneObject Target { get; } = target;
        public Vector2 PressPosition { get; } = pressPosition;
        public Vector2 Last = pressPosition;

        /// <summary>Whether the pointer is over the pressed object at the last look.</summary>
        public bool Over = true;
    }

    private UiSystem(App app) => _app = app;

    /// <summary>The app's interface, made and hooked into pointer routing and the frame on first call.</summary>
    public static UiSystem Get(App app)
    {
        var ui = app.GetService<UiSystem>();
        if (ui != null) return ui;
        ui = new UiSystem(app);
        app.SetService(ui);
        app.WidgetPointerRouter = ui;
        app.Ui = ui;
        return ui;
    }

    /// <summary>The host's text metrics, or an estimate without a font.</summary>
    public ITextMeasurer Measurer => _app.GetService<ITextMeasurer>() ?? Estimate;

    /// <summary>The input field being typed into, if any.</summary>
    public UiInputField? Focused { get; private set; }

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>The topmost active modal screen canvas, if any.</summary>
    public Canvas? TopModal
    {
        get
        {
            Canvas? top = null;
            foreach (var c in _canvases)
                if (c.HoldsScreen && c.IsActiveAndEnabled && !c.IsNested &&
                    (top == null || Rank(c) >= Rank(top)))
                    top = c;
            return top;
        }
    }

    /// <summary>True when a modal canvas is up and <paramref name="obj"/> lies beneath it: outside every canvas, or
    /// in a canvas drawn under it. Keys meant for such an object are the modal canvas's, not its.</summary>
    public bool CoveredByModal(SceneObject obj)
    {
        var modal = TopModal;
        if (modal == null) return false;
        Canvas? root = null;
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) root = c;
        return root != modal && (root == null || Rank(root) <= Rank(modal));
    }

    // ---- layout and drawing --------------------------------------------------------------------

    /// <summary>Lays out all canvases for the current window and returns what to draw, in order: canvases by sort
    /// order, then each canvas's objects depth first, parents under children, later siblings on top.</summary>
    public List<UiDrawCommand> BuildDrawList()
    {
        var list = new List<UiDrawCommand>();
        Walk(new UiDrawContext(list, Measurer, _app.Time.UnscaledTime));
        return list;
    }

    /// <summary>Resolves every widget's screen rectangle without drawing (headless apps, hit tests).</summary>
    public void Layout() => Walk(null);

    /// <summary>The topmost widget that takes presses at an input position (bottom-left origin, y up).</summary>
    public UiWidget? WidgetAt(Vector2 inputPosition)
    {
        Layout();
        return HitTest(ToTopLeft(inputPosition));
    }

    /// <summary>Called by every read of a rectangle or scale: lays out first if nothing has since the last frame.</summary>
    internal void BeforeRead()
    {
        // The walk itself reads what it has just written.
        if (_walking) return;
        _read = true;
        if (_stale) Layout();
    }

    /// <summary>Layout walks so far, drawing ones included.</summary>
    internal int Walks { get; private set; }

    private void Walk(UiDrawContext? ctx)
    {
        Walks++;
        _walking = true;
        try { WalkRoots(ctx); }
        finally { _walking = false; }
        _stale = false;
    }

    private void WalkRoots(UiDrawContext? ctx)
    {
        _hitTargets.Clear();
        _roots.Clear();
        bool sorted = true;
        foreach (var c in _canvases)
        {
            if (!c.IsActiveAndEnabled || c.IsNested) continue;
            if (_roots.Count > 0 && Rank(_roots[^1]) > Rank(c)) sorted = false;
            _roots.Add(c);
        }
        if (!sorted) SortRoots();
        var cam = _app.MainCamera;
        foreach (var canvas in _roots)
        {
            if (!TryCanvasRect(canvas, cam, out var rect, out float scale)) continue;
            canvas.Scale = scale;
            canvas.Size = new Vector2(rect.Z, rect.W) / (scale == 0 ? 1 : scale);
            // Roots come in drawing order, so a modal canvas drops every press target beneath it.
            if (canvas.HoldsScreen) _hitTargets.Clear();
            Visit(canvas.SceneObject, canvas, rect, new Vector2(scale), 0f, ctx, root: true);
        }
    }

    /// <summary>Where a canvas draws: every world board beneath every screen canvas (a name over a character never
    /// covers a button), each group by its sort order.</summary>
    private static long Rank(Canvas c) => (c.RenderMode == CanvasRenderMode.WorldSpace ? 0L : 1L << 32) + c.SortOrder;

    /// <summary>Orders the roots by <see cref="Rank"/>, keeping the order of registration among equals.</summary>
    private void SortRoots()
    {
        if (_rootKeys.Length < _roots.Count)
        {
            _rootKeys = new long[_roots.Count * 2];
            _rootOrder = new Canvas[_roots.Count * 2];
        }
        int n = _roots.Count;
        for (int i = 0; i < n; i++)
        {
            _rootKeys[i] = (Rank(_roots[i]) << 24) + i;
            _rootOrder[i] = _roots[i];
        }
        Array.Sort(_rootKeys, _rootOrder, 0, n);
        for (int i = 0; i < n; i++) _roots[i] = _rootOrder[i];
        Array.Clear(_rootOrder, 0, n);
    }

    private bool TryCanvasRect(Canvas canvas, Camera? cam, out Vector4 rect, out float scale)
    {
        float w = _app.Screen.Width, h = _app.Screen.Height;
        if (canvas.RenderMode == CanvasRenderMode.ScreenOverlay)
        {
            scale = canvas.ScaleFor(w, h);
            rect = new Vector4(0, 0, w, h);
            return true;
        }
        rect = default;
        scale = 0;
        if (cam == null) return false;
        var p = cam.WorldToScreenPoint(canvas.Transform.Position);
        if (p.Z <= cam.NearClip) return false;
        float pixelsPerUnit = h / (2f * p.Z * MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad));
        scale = canvas.Transform.LossyScale.X * pixelsPerUnit;
        if (scale < canvas.MinWorldScale) return false;
        var size = canvas.ReferenceResolution * scale;
        rect = new Vector4(p.X - size.X / 2, p.Y - size.Y / 2, size.X, size.Y);
        return true;
    }

    private void Visit(SceneObject obj, Canvas canvas, Vector4 parentRect, Vector2 parentScale, float rotation,
        UiDrawContext? ctx, bool root)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var layout = obj.GetComponent<RectLayout>();
        var (rect, scale) = !root && layout != null && layout.Enabled ? layout.Resolve(parentRect, parentScale) : (parentRect, parentScale);
        if (!root && obj.Transform.LocalRotation != Quaternion.Identity) rotation -= Mathf.DeltaAngle(0f, obj.Transform.LocalEulerAngles.Z);
        var pixels = new PixelRect(rect.X, _app.Screen.Height - (rect.Y + rect.W), rect.Z, rect.W);
        if (layout != null) layout.ScreenRect = pixels;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiWidget w) continue;
            w.ScreenRect = pixels;
            w.PixelScale = MathF.Min(scale.X, scale.Y);
            w.ScreenRotation = rotation;
            // The walk only comes down through active objects, so enabled is enough here.
            if (!w.Enabled || w.IsDestroyed) continue;
            if (ctx != null)
            {
                try { w.Emit(ctx); }
                catch (Exception e) { _app.World.Report(w, "Emit", e); }
            }
            if (w.BlocksPointer && canvas.ReceivesPointer) _hitTargets.Add(w);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].SceneObject, canvas, rect, scale, rotation, ctx, root: false);
    }

    private UiWidget? HitTest(Vector2 topLeft)
    {
        for (int i = _hitTargets.Count - 1; i >= 0; i--)
            if (_hitTargets[i].Contains(topLeft)) return _hitTargets[i];
        return null;
    }

    private Vector2 ToTopLeft(Vector2 input) => new(input.X, _app.Screen.Height - input.Y);

    /// <summary>The object a press on <paramref name="hit"/> goes to: the nearest control at or above it, else its own.</summary>
    private static SceneObject Target(UiWidget hit)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponents<UiSelectable>().Any(s => s.IsActiveAndEnabled)) return o;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return hit.SceneObject;
    }

    // ---- pointer routing -------------------------------------------------------------------------

    /// <summary>True while a pointer that pressed <paramref name="obj"/> is still down (and, when
    /// <paramref name="over"/>, still over it).</summary>
    public bool IsHeld(SceneObject obj, bool over = false) => _presses.Values.Any(p => p.Target == obj && (p.Over || !over));

    /// <summary>Raised when a press lands on an interactable control (button, slider, field): the interface's
    /// click sound listens here.</summary>
    public event Action<SceneObject>? ControlPressed;

    void IPointerRouter.PointerDown(PointerEvent e)
    {
        var hit = WidgetAt(e.Position);
        var target = hit == null ? null : Target(hit);
        var field = target?.GetComponent<UiInputField>();
        if (Focused != null && (field != Focused || !Focused.Interactable)) EndEdit(Focused);
        if (hit == null || target == null) return;
        e.Used = true;
        _presses.Remove(e.PointerId);
        if (target.GetComponents<UiSelectable>().Any(s => s.IsActiveAndEnabled && !s.Interactable)) return;
        _presses[e.PointerId] = new Press(target, e.PressPosition);
        Deliver(target, "OnPointerDown", c => c.OnPointerDown(e));
        if (target.GetComponents<UiSelectable>().Any(s => s.IsActiveAndEnabled)) ControlPressed?.Invoke(target);
    }

    /// <summary>Once a frame, after the late frame calls: lays the interface out for code that reads rectangles (so
    /// they are as the frame left them), follows held pointers and feeds typing to the focused field.</summary>
    void IFramePump.Pump()
    {
        if (_read || _presses.Count > 0) Layout();
        else _stale = true;
        _read = false;
        if (_presses.Count > 0) FollowPresses();
        if (Focused != null) Focused.TakeTyping(_app.Input);
    }

    private void FollowPresses()
    {
        foreach (var (id, press) in _presses.ToArray())
        {
            if (press.Target.IsDestroyed || !press.Target.ActiveInHierarchy)
            {
                _presses.Remove(id);
                continue;
            }
            var (held, position) = PointerState(id, press.Last);
            var e = new PointerEvent { PointerId = id, Position = position, PressPosition = press.PressPosition };
            if (position != press.Last)
            {
                press.Last = position;
                foreach (var c in press.Target.Components.ToArray())
                    if (c is IUiDragReceiver d && c.IsActiveAndEnabled) _app.World.Safe(c, "PointerDragged", () => d.PointerDragged(e));
            }
            var under = HitTest(ToTopLeft(position));
            press.Over = under != null && Target(under) == press.Target;
            if (held) continue;
            _presses.Remove(id);
            Deliver(press.Target, "OnPointerUp", c => c.OnPointerUp(e));
            var over = WidgetAt(position);
            if (over != null && Target(over) == press.Target && press.Target.ActiveInHierarchy)
                Deliver(press.Target, "OnPointerClick", c => c.OnPointerClick(e));
        }
    }

    private (bool held, Vector2 position) PointerState(int id, Vector2 last)
    {
        var input = _app.Input;
        if (id == InputState.MouseFingerId) return (input.GetMouseButton(0), input.MousePosition);
        if (input.Fingers.TryGetValue(id, out var p)) return (true, p);
        foreach (var t in input.Touches)
            if (t.FingerId == id) return (false, t.Position);
        return (false, last);
    }

    private void Deliver(SceneObject target, string what, Action<Component> call)
    {
        foreach (var c in target.Components.ToArray())
            if (c.IsActiveAndEnabled) _app.World.Safe(c, what, () => call(c));
    }

    // ---- typing focus --------------------------------------------------------------------------

    internal void Focus(UiInputField field)
    {
        if (Focused == field) return;
        if (Focused != null) EndEdit(Focused);
        Focused = field;
        field.RaiseSelected();
    }

    /// <summary>Ends the edit of <paramref name="field"/> if it has the focus: its end-of-edit calls run.</summary>
    internal void EndEdit(UiInputField field)
    {
        if (Focused != field) return;
        Focused = null;
        field.RaiseEndEdit();
    }
}
