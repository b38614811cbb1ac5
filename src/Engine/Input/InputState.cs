using System.Numerics;

namespace Cellblast.Engine;

/// <summary>
/// What the input devices say this frame. The host writes it before the frame; components read it.
/// Screen positions are pixels from the bottom-left corner, y up. The mouse is the first pointer; it is not a touch.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly HashSet<GamepadButton> _padHeld = new();
    private readonly HashSet<GamepadButton> _padDown = new();
    private readonly Dictionary<GamepadAxis, float> _axes = new();
    private readonly List<Touch> _touches = new();
    private readonly Dictionary<int, Vector2> _fingers = new();
    private readonly List<char> _typed = new();
    private bool _mouseHeld, _mouseDown, _mouseUp;

    public Vector2 MousePosition { get; private set; }
    public float ScrollDelta { get; private set; }
    public bool GamepadConnected { get; set; }
    /// <summary>The last press came from a key or a gamepad button rather than the mouse or a finger, for hints
    /// that name the player's controls.</summary>
    public bool KeysUsedLast { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Finger id the mouse's first button has in <see cref="Pointers"/>.</summary>
    public const int MouseFingerId = -1;

    private readonly List<Touch> _pointers = new();
    private long _pointersFrame = -1;
    private long _frame;
    private Vector2 _mousePrev;

    /// <summary>
    /// Real touches plus the mouse's first button as one more finger (<see cref="MouseFingerId"/>), with phases:
    /// began on the press, moved or stationary while held, ended on the release. Touch controls read this.
    /// </summary>
    public IReadOnlyList<Touch> Pointers
    {
        get
        {
            if (_pointersFrame == _frame) return _pointers;
            _pointersFrame = _frame;
            _pointers.Clear();
            _pointers.AddRange(_touches);
            if (_mouseDown)
                _pointers.Add(new Touch(MouseFingerId, MousePosition, Vector2.Zero, TouchPhase.Began));
            else if (_mouseUp)
                _pointers.Add(new Touch(MouseFingerId, MousePosition, MousePosition - _mousePrev, TouchPhase.Ended));
            else if (_mouseHeld)
            {
                var d = MousePosition - _mousePrev;
                _pointers.Add(new Touch(MouseFingerId, MousePosition, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            return _pointers;
        }
    }
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int i) => _touches[i];

    /// <summary>Characters typed this frame, for input fields.</summary>
    public IReadOnlyList<char> TypedCharacters => _typed;

    public bool GetKey(KeyCode k) => _held.Contains(k);
    public bool GetKeyDown(KeyCode k) => _down.Contains(k);
    public bool GetKeyUp(KeyCode k) => _up.Contains(k);

    public bool GetMouseButton(int button) => button == 0 && _mouseHeld;
    public bool GetMouseButtonDown(int button) => button == 0 && _mouseDown;
    public bool GetMouseButtonUp(int button) => button == 0 && _mouseUp;

    public bool GetButton(GamepadButton b) => _padHeld.Contains(b);
    public bool GetButtonDown(GamepadButton b) => _padDown.Contains(b);
    public float GetAxis(GamepadAxis a) => _axes.TryGetValue(a, out var v) ? v : 0f;

    // ---- written by the host (or a test) ------------------------------------------------------

    /// <summary>Clears the one-frame flags; call once before writing a new frame's input.</summary>
    public void BeginFrame()
    {
        _frame++;
        _mousePrev = MousePosition;
        _down.Clear();
        _up.Clear();
        _padDown.Clear();
        _typed.Clear();
        _mouseDown = _mouseUp = false;
        ScrollDelta = 0;
        // Fingers that ended last frame are gone; the rest stay, stationary until moved.
        var still = _touches.Where(t => t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            .Select(t => t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero }).ToList();
        _touches.Clear();
        _touches.AddRange(still);
    }

    public void SetKey(KeyCode k, bool held)
    {
        if (held && _held.Add(k))
        {
            _down.Add(k);
            KeysUsedLast = true;
        }
        else if (!held && _held.Remove(k)) _up.Add(k);
    }

    public void SetMouse(Vector2 position, bool held)
    {
        MousePosition = position;
        if (held && !_mouseHeld)
        {
            _mouseDown = true;
            KeysUsedLast = false;
        }
        if (!held && _mouseHeld) _mouseUp = true;
        _mouseHeld = held;
    }

    public void SetScroll(float delta) => ScrollDelta = delta;

    public void SetGamepadButton(GamepadButton b, bool held)
    {
        if (held && _padHeld.Add(b))
        {
            _padDown.Add(b);
            KeysUsedLast = true;
        }
        else if (!held) _padHeld.Remove(b);
    }

    public void SetAxis(GamepadAxis a, float value) => _axes[a] = Math.Clamp(value, -1f, 1f);

    public void Type(char c) => _typed.Add(c);

    /// <summary>Reports a finger's position this frame; the phase follows from what was known before.</summary>
    public void SetFinger(int fingerId, Vector2 position)
    {
        int i = _touches.FindIndex(t => t.FingerId == fingerId);
        if (i < 0)
        {
            _touches.Add(new Touch(fingerId, position, Vector2.Zero, TouchPhase.Began));
            KeysUsedLast = false;
        }
        else
        {
            var prev = _touches[i];
            var delta = position - prev.Position;
            var phase = prev.Phase == TouchPhase.Began && delta == Vector2.Zero ? TouchPhase.Stationary
                : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches[i] = new Touch(fingerId, position, delta, phase);
        }
        _fingers[fingerId] = position;
    }

    /// <summary>Reports that a finger left the screen this frame.</summary>
    public void ReleaseFinger(int fingerId)
    {
        int i = _touches.FindIndex(t => t.FingerId == fingerId);
        if (i >= 0) _touches[i] = _touches[i] with { Phase = TouchPhase.Ended, DeltaPosition = Vector2.Zero };
        _fingers.Remove(fingerId);
    }

    /// <summary>Fingers currently down, by id.</summary>
    public IReadOnlyDictionary<int, Vector2> Fingers => _fingers;

    /// <summary>Lets go of everything (the window lost focus).</summary>
    public void ReleaseAll()
    {
        foreach (var k in _held.ToArray()) SetKey(k, false);
        foreach (var f in _fingers.Keys.ToArray()) ReleaseFinger(f);
        SetMouse(MousePosition, false);
        _padHeld.Clear();
        _axes.Clear();
    }
}
