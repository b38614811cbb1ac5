/*
 * Names the keys, gamepad buttons, gamepad axes and touch phases with which InputState indexes its
 * sets and marks its touches, one enum for each kind of input.
 */
namespace Cellblast.Engine;

/// <summary>Keyboard keys the game and the host know about.</summary>
public enum KeyCode
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Tab, Backspace, Delete,
    /// <summary>The back key.</summary>
    Escape,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Home, End, PageUp, PageDown,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash,
}

/// <summary>
/// No member stands for "no button": South is 0, so a default value reads as South.
/// </summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Start, Select,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
