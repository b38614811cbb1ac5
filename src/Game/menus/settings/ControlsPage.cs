using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The controls page of the settings: a row per action with its two keys and its gamepad button. A tap on one
/// waits for the next key (or, on the button column, gamepad button) and binds it, unless another action holds it
/// (then the slot keeps its key and the page says which action has it);
/// Backspace clears a key slot and Escape stops waiting. The reset puts every binding back to its default.
/// </summary>
public sealed class ControlsPage : Component
{
    public const string ObjectName = "ControlsPage";

    public UiLabel? StatusLabel;
    public readonly List<(BindAction Action, int Slot, UiLabel Caption)> Slots = new();

    /// <summary>The slot waiting for a key: its action and slot (-1 for the gamepad button).</summary>
    public (BindAction Action, int Slot)? Waiting { get; private set; }

    private long _stoppedFrame = -1;

    /// <summary>True while a slot waits for its key, and in the frame that key came: that press is the page's alone.</summary>
    public static bool Capturing(App app) => app.FindFirst<ControlsPage>() is { } page && (page.Waiting != null || page._stoppedFrame == app.Time.FrameCount);

    protected override void OnEnable()
    {
        Waiting = null;
        SetStatus("Controls.Hint");
        ShowAll();
    }

    protected override void OnDisable() => Waiting = null;

    public void Listen(BindAction action, int slot)
    {
        Waiting = (action, slot);
        SetStatus(slot < 0 ? "Controls.PressButton" : "Controls.PressKey");
        ShowAll();
    }

    public void ResetDefaults()
    {
        KeyBindings.Of(App).ResetToDefaults();
        Waiting = null;
        SetStatus("Controls.ResetDone");
        ShowAll();
    }

    protected override void Update()
    {
        if (Waiting is not { } wait) return;
        var input = App.Input;
        var bindings = KeyBindings.Of(App);
        if (input.GetKeyDown(KeyCode.Escape))
        {
            Stop("Controls.Hint");
            return;
        }
        if (wait.Slot < 0)
        {
            foreach (var pad in Enum.GetValues<GamepadButton>())
            {
                if (!input.GetButtonDown(pad)) continue;
                var holder = bindings.ActionOf(pad);
                if (bindings.TrySetPad(wait.Action, pad)) Stop("Controls.Bound");
                else Refuse(holder);
                return;
            }
            return;
        }
        foreach (var key in Enum.GetValues<KeyCode>())
        {
            if (key == KeyCode.None || !input.GetKeyDown(key)) continue;
            var chosen = key == KeyCode.Backspace ? KeyCode.None : key;
            var holder = bindings.ActionOf(chosen);
            if (bindings.TrySetKey(wait.Action, wait.Slot, chosen)) Stop("Controls.Bound");
            else Refuse(holder);
            return;
        }
    }

    private void Stop(string statusKey)
    {
        Waiting = null;
        _stoppedFrame = App.Time.FrameCount;
        SetStatus(statusKey);
        ShowAll();
    }

    private void Refuse(BindAction? holder)
    {
        Waiting = null;
        _stoppedFrame = App.Time.FrameCount;
        ShowAll();
        if (StatusLabel != null)
            StatusLabel.Text = App.Localization.Get("Controls.Taken").Replace("{0}", holder is { } h ? App.Localization.Get("Controls." + h) : "?", StringComparison.Ordinal);
    }

    private void SetStatus(string key)
    {
        if (StatusLabel != null) StatusLabel.Text = App.Localization.Get(key);
    }

    private void ShowAll()
    {
        var bindings = KeyBindings.Of(App);
        foreach (var (action, slot, caption) in Slots)
        {
            bool waiting = Waiting is { } w && w.Action == action && w.Slot == slot;
            caption.Text = waiting ? "..." : slot < 0 ? bindings.Pad(action) is { } pad ? KeyBindings.PadText(pad) : "-" : KeyBindings.KeyText(bindings.Key(action, slot));
        }
    }

    /// <summary>Builds the page under the canvas, hidden; its back button returns to <paramref name="settings"/>.</summary>
    public static SceneObject Build(App app, Transform canvas, SceneObject settings)
    {
        var panel = MenuWidgets.Panel(app, ObjectName, canvas, Anchor.Center, Vector2.Zero, new Vector2(680, 690));
        panel.AddComponent<PopOnEnable>();
        var page = panel.AddComponent<ControlsPage>();
        var t = panel.Transform;
        MenuWidgets.Text(app, "Title", t, Anchor.Top, new Vector2(0, -10), new Vector2(600, 46), 34, "Controls.Title");
        foreach (var (key, x) in new[] { ("Controls.Key1", 250f), ("Controls.Key2", 384f), ("Controls.Pad", 528f) })
            MenuWidgets.Text(app, "Header" + x, t, Anchor.TopLeft, new Vector2(x, -56), new Vector2(130, 30), 18, key).Color = MenuWidgets.Gold;
        const float top = -88, step = 39;
        var actions = KeyBindings.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            float y = top - i * step;
            var label = MenuWidgets.Text(app, "Action_" + action, t, Anchor.TopLeft, new Vector2(20, y), new Vector2(220, 34), 20, "Controls." + action);
            label.Align = TextAlign.Left;
            for (int slot = -1; slot < KeyBindings.KeySlots; slot++)
            {
                float x = slot < 0 ? 528 : 250 + slot * 134;
                var button = MenuWidgets.Button(app, $"Bind_{action}_{(slot < 0 ? "Pad" : "Key" + (slot + 1))}", t, Anchor.TopLeft, new Vector2(x, y),
                    new Vector2(slot < 0 ? 134 : 126, 34), "Shop.Loading", MenuWidgets.QuietColor, 18);
                int s = slot;
                button.Clicked += () => page.Listen(action, s);
                page.Slots.Add((action, slot, button.SceneObject.GetComponentInChildren<UiLabel>(includeInactive: true)!));
            }
        }
        var status = GameUi.Label(app, "Status", t, Anchor.Bottom, new Vector2(0, 84), new Vector2(640, 40), 18, "");
        status.Color = MenuWidgets.Gold;
        page.StatusLabel = status;
        var reset = MenuWidgets.Button(app, "ResetBindings", t, Anchor.BottomLeft, new Vector2(24, 16), new Vector2(240, 60), "Controls.Reset", new Color(0.75f, 0.4f, 0.3f), 22);
        reset.OnClick.Add(page, nameof(ResetDefaults));
        MenuWidgets.SwitchButton(app, "BackButton", t, Anchor.BottomRight, new Vector2(-24, 16), new Vector2(220, 60), "Menu.Back", MenuWidgets.QuietColor, settings, panel);
        MenuWidgets.BackKeyTo(panel, settings);
        return panel;
    }
}
