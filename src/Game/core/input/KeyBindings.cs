using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The actions keys and gamepad buttons can be bound to, in the order the help overlay lists them.</summary>
public enum BindAction
{
    MoveUp, MoveDown, MoveLeft, MoveRight, Bomb, Skill, TurnLeft, TurnRight, Back, Fullscreen, Screenshot, Help,
}

/// <summary>
/// The keyboard keys (two per action) and gamepad button (one, or none) of every action, kept in the settings store
/// as "Bind.&lt;action&gt;.Key1", ".Key2" and ".Pad" holding the key's or button's name. A slot stored with a name that
/// is no key, or with a key another action holds, reads as its default. No key or button serves two actions:
/// <see cref="TrySetKey"/> refuses one that is taken. One per app, on the app's services.
/// </summary>
public sealed class KeyBindings
{
    public const int KeySlots = 2;

    private static readonly Dictionary<BindAction, (KeyCode Key1, KeyCode Key2, GamepadButton? Pad)> Defaults = new()
    {
        [BindAction.MoveUp] = (KeyCode.Up, KeyCode.W, GamepadButton.DpadUp),
        [BindAction.MoveDown] = (KeyCode.Down, KeyCode.S, GamepadButton.DpadDown),
        [BindAction.MoveLeft] = (KeyCode.Left, KeyCode.A, GamepadButton.DpadLeft),
        [BindAction.MoveRight] = (KeyCode.Right, KeyCode.D, GamepadButton.DpadRight),
        [BindAction.Bomb] = (KeyCode.Space, KeyCode.None, GamepadButton.South),
        [BindAction.Skill] = (KeyCode.F, KeyCode.None, GamepadButton.West),
        [BindAction.TurnLeft] = (KeyCode.Q, KeyCode.None, GamepadButton.LeftShoulder),
        [BindAction.TurnRight] = (KeyCode.E, KeyCode.None, GamepadButton.RightShoulder),
        [BindAction.Back] = (KeyCode.Escape, KeyCode.None, GamepadButton.East),
        [BindAction.Fullscreen] = (KeyCode.F11, KeyCode.None, null),
        [BindAction.Screenshot] = (KeyCode.F12, KeyCode.None, null),
        [BindAction.Help] = (KeyCode.F1, KeyCode.None, GamepadButton.Select),
    };

    private readonly App _app;
    private readonly Dictionary<BindAction, KeyCode[]> _keys = new();
    private readonly Dictionary<BindAction, GamepadButton?> _pads = new();

    private KeyBindings(App app)
    {
        _app = app;
        Load();
    }

    public static KeyBindings Of(App app)
    {
        var bindings = app.GetService<KeyBindings>();
        if (bindings == null) app.SetService(bindings = new KeyBindings(app));
        return bindings;
    }

    public static IReadOnlyList<BindAction> Actions { get; } = Enum.GetValues<BindAction>();

    public KeyCode Key(BindAction action, int slot) => _keys[action][slot];

    public GamepadButton? Pad(BindAction action) => _pads[action];

    public bool Held(BindAction action)
    {
        var input = _app.Input;
        foreach (var key in _keys[action])
            if (key != KeyCode.None && input.GetKey(key)) return true;
        return _pads[action] is { } pad && input.GetButton(pad);
    }

    public bool Down(BindAction action)
    {
        var input = _app.Input;
        foreach (var key in _keys[action])
            if (key != KeyCode.None && input.GetKeyDown(key)) return true;
        return _pads[action] is { } pad && input.GetButtonDown(pad);
    }

    /// <summary>The action that holds <paramref name="key"/>, if any.</summary>
    public BindAction? ActionOf(KeyCode key) =>
        key == KeyCode.None ? null : Actions.Cast<BindAction?>().FirstOrDefault(a => _keys[a!.Value].Contains(key));

    public BindAction? ActionOf(GamepadButton pad) => Actions.Cast<BindAction?>().FirstOrDefault(a => _pads[a!.Value] == pad);

    /// <summary>Binds <paramref name="key"/> to slot <paramref name="slot"/> of <paramref name="action"/> and stores it;
    /// false, changing nothing, when another action holds the key (or the other slot of this one does).</summary>
    public bool TrySetKey(BindAction action, int slot, KeyCode key)
    {
        if (key != KeyCode.None && ActionOf(key) is { } holder && (holder != action || _keys[action][1 - slot] == key)) return false;
        _keys[action][slot] = key;
        _app.Settings.SetString(KeyName(action, slot), key.ToString());
        return true;
    }

    public bool TrySetPad(BindAction action, GamepadButton pad)
    {
        if (ActionOf(pad) is { } holder && holder != action) return false;
        _pads[action] = pad;
        _app.Settings.SetString(PadName(action), pad.ToString());
        return true;
    }

    /// <summary>Every action back to its default keys and button; the stored bindings are removed.</summary>
    public void ResetToDefaults()
    {
        foreach (var action in Actions)
        {
            for (int slot = 0; slot < KeySlots; slot++) _app.Settings.DeleteKey(KeyName(action, slot));
            _app.Settings.DeleteKey(PadName(action));
        }
        Load();
    }

    /// <summary>The bindings of <paramref name="action"/> as the help overlay lists them: "Space / gamepad South".</summary>
    public string Describe(BindAction action)
    {
        var parts = _keys[action].Where(k => k != KeyCode.None).Select(KeyText).ToList();
        if (_pads[action] is { } pad) parts.Add(_app.Localization.Get("Controls.Gamepad") + " " + PadText(pad));
        return string.Join(" / ", parts);
    }

    /// <summary>Puts the bindings into a text: "{Bomb}" becomes the bomb's keys and button, "{Bomb.Key}" its first
    /// key, "{Move}" the four moves' keys and buttons.</summary>
    public string Fill(string text)
    {
        if (!text.Contains('{', StringComparison.Ordinal)) return text;
        BindAction[] moves = [BindAction.MoveUp, BindAction.MoveDown, BindAction.MoveLeft, BindAction.MoveRight];
        var move = new List<string>();
        for (int slot = 0; slot < KeySlots; slot++)
            if (moves.Any(m => _keys[m][slot] != KeyCode.None)) move.Add(string.Join(" ", moves.Select(m => KeyText(_keys[m][slot]))));
        if (moves.Select(m => _pads[m]).SequenceEqual(new GamepadButton?[] { GamepadButton.DpadUp, GamepadButton.DpadDown, GamepadButton.DpadLeft, GamepadButton.DpadRight }))
            move.Add(_app.Localization.Get("Controls.DpadMoves"));
        else if (moves.Any(m => _pads[m] != null))
            move.Add(_app.Localization.Get("Controls.Gamepad") + " " + string.Join(" ", moves.Select(m => _pads[m] is { } p ? PadText(p) : "-")));
        text = text.Replace("{Move}", string.Join(" / ", move), StringComparison.Ordinal);
        foreach (var action in Actions)
        {
            text = text.Replace("{" + action + ".Key}", KeyText(_keys[action].FirstOrDefault(k => k != KeyCode.None)), StringComparison.Ordinal);
            text = text.Replace("{" + action + "}", Describe(action), StringComparison.Ordinal);
        }
        return text;
    }

    public static string KeyText(KeyCode key) => key switch
    {
        KeyCode.None => "-",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    public static string PadText(GamepadButton pad) => pad.ToString();

    private static string KeyName(BindAction action, int slot) => $"Bind.{action}.Key{slot + 1}";

    private static string PadName(BindAction action) => $"Bind.{action}.Pad";

    private void Load()
    {
        _keys.Clear();
        _pads.Clear();
        foreach (var action in Actions)
        {
            var d = Defaults[action];
            _keys[action] = [d.Key1, d.Key2];
            _pads[action] = d.Pad;
        }
        // Every stored slot that names a key or button takes the place of its default...
        var stored = new HashSet<(BindAction, int)>();
        foreach (var action in Actions)
        {
            for (int slot = 0; slot < KeySlots; slot++)
                if (Enum.TryParse<KeyCode>(_app.Settings.GetString(KeyName(action, slot), "?"), out var key) && Enum.IsDefined(key))
                {
                    _keys[action][slot] = key;
                    stored.Add((action, slot));
                }
            if (Enum.TryParse<GamepadButton>(_app.Settings.GetString(PadName(action), "?"), out var pad) && Enum.IsDefined(pad))
            {
                _pads[action] = pad;
                stored.Add((action, -1));
            }
        }
        // ...unless another action holds it (a file edited by hand): the slots left at their defaults keep theirs,
        // then the stored slots take theirs in order; a stored slot whose key is taken falls back to its default,
        // or to nothing when that is taken too.
        var keys = new HashSet<KeyCode>();
        var pads = new HashSet<GamepadButton>();
        foreach (var action in Actions)
        {
            for (int slot = 0; slot < KeySlots; slot++)
                if (!stored.Contains((action, slot)) && _keys[action][slot] != KeyCode.None) keys.Add(_keys[action][slot]);
            if (!stored.Contains((action, -1)) && _pads[action] is { } pad) pads.Add(pad);
        }
        foreach (var action in Actions)
        {
            var d = Defaults[action];
            for (int slot = 0; slot < KeySlots; slot++)
            {
                if (!stored.Contains((action, slot))) continue;
                var key = _keys[action][slot];
                if (key == KeyCode.None || keys.Add(key)) continue;
                var fallback = slot == 0 ? d.Key1 : d.Key2;
                _keys[action][slot] = fallback != KeyCode.None && keys.Add(fallback) ? fallback : KeyCode.None;
                _app.Log.Warn($"Key bindings: {key} is bound twice; {action} has {_keys[action][slot]} instead");
            }
            if (stored.Contains((action, -1)) && _pads[action] is { } p && !pads.Add(p))
            {
                _pads[action] = d.Pad is { } dp && pads.Add(dp) ? dp : null;
                _app.Log.Warn($"Key bindings: gamepad {p} is bound twice; {action} has {_pads[action]?.ToString() ?? "none"} instead");
            }
        }
    }
}
