using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Keyboard and gamepad use of the menu: arrow keys, Tab or the d-pad and left stick move a highlight between the
/// buttons and fields that can be pressed on the topmost open window (the frontmost canvas, and on it the last
/// shown panel); Enter, Space or the south button presses the highlighted one. The highlight appears with the first
/// such key and is drawn as a gold outline; canvases under a modal one offer nothing; a highlighted field takes the typing at once, and Enter or Tab leaves
/// it. The mouse keeps working as before.
/// </summary>
public sealed class MenuHighlight : Component
{
    public static readonly Color HighlightColor = new(1f, 0.84f, 0.2f);
    public const float HighlightWidth = 5f;
    /// <summary>Stick deflection that counts as a push.</summary>
    public const float StickPush = 0.6f;

    /// <summary>The highlighted control, if the highlight is showing.</summary>
    public UiSelectable? Current { get; private set; }

    private Color? _savedOutline;
    private float _savedWidth;
    private bool _stickHeld;

    protected override void Update()
    {
        var ui = UiSystem.Get(App);
        if (ui.Focused is { } typing)
        {
            if (!App.Input.GetKeyDown(KeyCode.Tab)) return;
            typing.EndEditing();
        }
        var choices = Choices();
        if (Current != null && !choices.Contains(Current)) SetCurrent(null);

        int move = Move();
        if (move != 0)
        {
            if (choices.Count == 0) return;
            int i = Current == null ? (move > 0 ? 0 : choices.Count - 1) : (choices.IndexOf(Current) + move + choices.Count) % choices.Count;
            SetCurrent(choices[i]);
            return;
        }
        if (Current != null && Pressed()) Press(Current);
    }

    private int Move()
    {
        var input = App.Input;
        bool back = input.GetKeyDown(KeyCode.Up) || input.GetKeyDown(KeyCode.Left) || input.GetButtonDown(GamepadButton.DpadUp) ||
                    input.GetButtonDown(GamepadButton.DpadLeft) ||
                    (input.GetKeyDown(KeyCode.Tab) && (input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift)));
        bool next = !back && (input.GetKeyDown(KeyCode.Down) || input.GetKeyDown(KeyCode.Right) || input.GetKeyDown(KeyCode.Tab) ||
                              input.GetButtonDown(GamepadButton.DpadDown) || input.GetButtonDown(GamepadButton.DpadRight));
        float x = input.GetAxis(GamepadAxis.LeftX), y = input.GetAxis(GamepadAxis.LeftY);
        bool pushed = MathF.Max(MathF.Abs(x), MathF.Abs(y)) > StickPush;
        if (pushed && !_stickHeld)
        {
            // Stick y is up-positive in the input state: up or left goes back.
            if (y > StickPush || x < -StickPush) back = true;
            else next = true;
        }
        _stickHeld = pushed;
        return back ? -1 : next ? 1 : 0;
    }

    private bool Pressed()
    {
        var input = App.Input;
        return input.GetKeyDown(KeyCode.Enter) || input.GetKeyDown(KeyCode.Space) || input.GetButtonDown(GamepadButton.South);
    }

    private static void Press(UiSelectable control)
    {
        if (control is UiButton button) button.InvokeClick();
        else if (control is UiInputField field) field.Focus();
    }

    /// <summary>The controls of the topmost open window, in reading order (top to bottom, then left to right).</summary>
    private List<UiSelectable> Choices()
    {
        var ui = UiSystem.Get(App);
        var canvases = App.FindAll<Canvas>()
            .Where(c => c.IsActiveAndEnabled && c.RenderMode == CanvasRenderMode.ScreenOverlay && c.ReceivesPointer && !ui.CoveredByModal(c.SceneObject))
            .OrderByDescending(c => c.SortOrder);
        foreach (var canvas in canvases)
        {
            var window = TopWindow(canvas.SceneObject);
            if (window == null) continue;
            var list = window.GetComponentsInChildren<UiSelectable>()
                .Where(s => s.IsActiveAndEnabled && s.Interactable && s is UiButton or UiInputField)
                .OrderBy(s => MathF.Round(s.ScreenRect.Y / 8f)).ThenBy(s => s.ScreenRect.X)
                .ToList();
            if (list.Count > 0) return list;
        }
        return [];
    }

    /// <summary>The last shown child of a canvas that holds a control; a canvas without such children offers none.</summary>
    private static SceneObject? TopWindow(SceneObject canvas)
    {
        var children = canvas.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var o = children[i].SceneObject;
            if (o.ActiveSelf && o.GetComponentsInChildren<UiSelectable>().Any(s => s.IsActiveAndEnabled && s.Interactable)) return o;
        }
        return null;
    }

    private void SetCurrent(UiSelectable? control)
    {
        if (Current is UiButton oldButton)
        {
            oldButton.Outline = _savedOutline;
            oldButton.OutlineWidth = _savedWidth;
        }
        Current = control;
        if (control is UiButton button)
        {
            _savedOutline = button.Outline;
            _savedWidth = button.OutlineWidth;
            button.Outline = HighlightColor;
            button.OutlineWidth = HighlightWidth;
        }
        else if (control is UiInputField field) field.Focus();
    }

    protected override void OnDisable() => SetCurrent(null);
}
