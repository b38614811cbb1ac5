using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Keyboard and gamepad use of the menu: arrow keys, Tab or the d-pad and left stick move a highlight between the
/// buttons and fields that can be pressed on the topmost open window (the frontmost canvas, and on it the last
/// shown panel); Enter, Space or the south button presses the highlighted one. Tab, Left and Right step through
/// the controls in reading order; Up and Down go to the row above or below, to its control nearest across (and
/// round from the last row to the first). The highlight appears with the first such key and is drawn as a white
/// outline, unlike the gold frames that mark chosen options; canvases under a modal one offer nothing; a
/// highlighted field takes the typing at once, and Enter, Tab, Up or Down leaves it. The mouse keeps working as
/// before. Besides the menu, the arenas' windows (the round's results, the offers) carry one while they show; when
/// several are active, the first one acts.
/// </summary>
public sealed class MenuHighlight : Component
{
    public static readonly Color HighlightColor = Color.White;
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
        if (App.FindFirst<MenuHighlight>() != this) return;
        var ui = UiSystem.Get(App);
        var input = App.Input;
        if (ui.Focused is { } typing)
        {
            // A one-line field has no use for Up and Down, so they leave it as Tab does.
            if (!input.GetKeyDown(KeyCode.Tab) && !input.GetKeyDown(KeyCode.Up) && !input.GetKeyDown(KeyCode.Down)) return;
            typing.EndEditing();
        }
        var choices = Choices();
        if (Current != null && !choices.Contains(Current)) SetCurrent(null);

        var move = Move();
        if (move != Step.None)
        {
            if (choices.Count == 0) return;
            SetCurrent(Target(choices, Current, move));
            return;
        }
        if (Current != null && Pressed()) Press(Current);
    }

    private enum Step { None, Previous, Next, RowUp, RowDown }

    private Step Move()
    {
        var input = App.Input;
        bool shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        var step = Step.None;
        if (input.GetKeyDown(KeyCode.Tab)) step = shift ? Step.Previous : Step.Next;
        else if (input.GetKeyDown(KeyCode.Up) || input.GetButtonDown(GamepadButton.DpadUp)) step = Step.RowUp;
        else if (input.GetKeyDown(KeyCode.Down) || input.GetButtonDown(GamepadButton.DpadDown)) step = Step.RowDown;
        else if (input.GetKeyDown(KeyCode.Left) || input.GetButtonDown(GamepadButton.DpadLeft)) step = Step.Previous;
        else if (input.GetKeyDown(KeyCode.Right) || input.GetButtonDown(GamepadButton.DpadRight)) step = Step.Next;
        float x = input.GetAxis(GamepadAxis.LeftX), y = input.GetAxis(GamepadAxis.LeftY);
        bool pushed = MathF.Max(MathF.Abs(x), MathF.Abs(y)) > StickPush;
        if (pushed && !_stickHeld && step == Step.None)
        {
            // Stick y is up-positive in the input state; the larger deflection decides.
            if (MathF.Abs(y) >= MathF.Abs(x)) step = y > 0 ? Step.RowUp : Step.RowDown;
            else step = x < 0 ? Step.Previous : Step.Next;
        }
        _stickHeld = pushed;
        return step;
    }

    /// <summary>Where a step from <paramref name="from"/> lands among the choices (in reading order).</summary>
    private static UiSelectable Target(List<UiSelectable> choices, UiSelectable? from, Step step)
    {
        bool forward = step is Step.Next or Step.RowDown;
        if (from == null) return forward ? choices[0] : choices[^1];
        int at = choices.IndexOf(from);
        if (step is Step.Previous or Step.Next)
            return choices[(at + (forward ? 1 : -1) + choices.Count) % choices.Count];

        var rows = Rows(choices);
        int row = rows.FindIndex(r => r.Contains(from));
        var target = rows[(row + (forward ? 1 : -1) + rows.Count) % rows.Count];
        float x = from.ScreenRect.Center.X;
        return target.MinBy(c => MathF.Abs(c.ScreenRect.Center.X - x))!;
    }

    /// <summary>The choices in rows: a control joins the row before it when their heights overlap by at least half
    /// of the lower one's height.</summary>
    private static List<List<UiSelectable>> Rows(List<UiSelectable> choices)
    {
        var rows = new List<List<UiSelectable>>();
        foreach (var c in choices)
        {
            var r = c.ScreenRect;
            if (rows.Count > 0)
            {
                var last = rows[^1];
                float top = last.Min(o => o.ScreenRect.Y), bottom = last.Max(o => o.ScreenRect.Y + o.ScreenRect.Height);
                float overlap = MathF.Min(bottom, r.Y + r.Height) - MathF.Max(top, r.Y);
                if (overlap >= r.Height / 2) { last.Add(c); continue; }
            }
            rows.Add([c]);
        }
        return rows;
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
