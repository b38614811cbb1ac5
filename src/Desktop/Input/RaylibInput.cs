/*
 * Polls Raylib's devices and pushes what it finds into an InputState that the caller owns.
 * WindowHost calls Read once a frame before it steps the app, so the step works on this frame's
 * devices. Read opens the input's frame, then writes keys, mouse, touches, typed characters and
 * gamepad in turn; the raw mouse reading goes on to the touch step, which needs it to spot the
 * mouse's echo. Two static tables pair Raylib's codes with the engine's. The only state kept from
 * one call to the next is the set of finger ids, which shows which fingers have lifted.
 */
using System.Numerics;
using Cellblast.Engine;
using Raylib_cs;

namespace Cellblast.Desktop.Input;

/// <summary>
/// Copies the window's devices into an app's input once a frame: keys, the mouse as the first pointer, real
/// touches as fingers, typed characters and the first gamepad. Screen positions turn to y-up pixels.
/// </summary>
public sealed class RaylibInput
{
    private static readonly (KeyboardKey Key, KeyCode Code)[] Keys = BuildKeyTable();

    /// <summary>
    /// Face buttons are paired by position, not by label: the lowest one is South whatever the pad
    /// prints on it. A button without a row here is not read.
    /// </summary>
    private static readonly (Raylib_cs.GamepadButton Button, Engine.GamepadButton Code)[] Buttons =
    {
        (Raylib_cs.GamepadButton.RightFaceDown, Engine.GamepadButton.South),
        (Raylib_cs.GamepadButton.RightFaceRight, Engine.GamepadButton.East),
        (Raylib_cs.GamepadButton.RightFaceLeft, Engine.GamepadButton.West),
        (Raylib_cs.GamepadButton.RightFaceUp, Engine.GamepadButton.North),
        (Raylib_cs.GamepadButton.LeftTrigger1, Engine.GamepadButton.LeftShoulder),
        (Raylib_cs.GamepadButton.RightTrigger1, Engine.GamepadButton.RightShoulder),
        (Raylib_cs.GamepadButton.MiddleRight, Engine.GamepadButton.Start),
        (Raylib_cs.GamepadButton.MiddleLeft, Engine.GamepadButton.Select),
        (Raylib_cs.GamepadButton.LeftFaceUp, Engine.GamepadButton.DpadUp),
        (Raylib_cs.GamepadButton.LeftFaceDown, Engine.GamepadButton.DpadDown),
        (Raylib_cs.GamepadButton.LeftFaceLeft, Engine.GamepadButton.DpadLeft),
        (Raylib_cs.GamepadButton.LeftFaceRight, Engine.GamepadButton.DpadRight),
    };

    /// <summary>
    /// Ids of the touches accepted by the last Read, compared with the new ones to find the fingers
    /// that lifted.
    /// </summary>
    private readonly HashSet<int> _fingers = new();

    /// <summary>Writes this frame's input; <paramref name="screenHeight"/> turns y-down window pixels to y-up.</summary>
    public void Read(InputState input, int screenHeight)
    {
        input.BeginFrame();
        foreach (var (key, code) in Keys) input.SetKey(code, Raylib.IsKeyDown(key));

        var mouse = Raylib.GetMousePosition();
        // With a screen height of 720, a mouse at y 700 from the top becomes 20 from the bottom.
        // The unflipped position is kept for the touch check.
        var mouseUp = new Vector2(mouse.X, screenHeight - mouse.Y);
        bool mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.SetMouse(mouseUp, mouseHeld);
        input.SetScroll(Raylib.GetMouseWheelMove());

        ReadTouches(input, screenHeight, mouse, mouseHeld);

        // Each call takes one character off Raylib's queue and gives 0 once it is empty, so the
        // loop drains all that was typed since the last frame. Code points above 0xFFFF do not fit
        // one char and are dropped, as are control characters.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c <= 0xFFFF && !char.IsControl((char)c)) input.Type((char)c);

        ReadGamepad(input);
    }

    /// <summary>
    /// On desktops Raylib reports the held mouse as touch point 0 as well; a touch at the mouse's position while
    /// the button is held is that echo and is skipped.
    /// </summary>
    private void ReadTouches(InputState input, int screenHeight, Vector2 mouse, bool mouseHeld)
    {
        var seen = new HashSet<int>();
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            var pos = Raylib.GetTouchPosition(i);
            // Both positions are still y-down window pixels here, so they compare directly; the
            // echo must lie less than one pixel away. A skipped point stays out of the seen set,
            // so it counts as not touching below.
            if (mouseHeld && Vector2.DistanceSquared(pos, mouse) < 1f) continue;
            int id = Raylib.GetTouchPointId(i);
            seen.Add(id);
            input.SetFinger(id, new Vector2(pos.X, screenHeight - pos.Y));
        }
        // Raylib lists only current touches, so a lift shows as an id that has gone: {0, 1} last
        // frame and {1} now releases 0. This has to run before the old set is replaced.
        foreach (var id in _fingers.Where(f => !seen.Contains(f)).ToList()) input.ReleaseFinger(id);
        _fingers.Clear();
        _fingers.UnionWith(seen);
    }

    private static void ReadGamepad(InputState input)
    {
        const int pad = 0;
        bool connected = Raylib.IsGamepadAvailable(pad);
        input.GamepadConnected = connected;
        // Without a pad every button is written as up, so one held while the pad is unplugged does
        // not stay down.
        foreach (var (button, code) in Buttons) input.SetGamepadButton(code, connected && Raylib.IsGamepadButtonDown(pad, button));
        if (!connected) return;
        // Stick y is down-positive in Raylib; the game's axes are up-positive. Triggers go from -1..1 to 0..1.
        input.SetAxis(Engine.GamepadAxis.LeftX, Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftX));
        input.SetAxis(Engine.GamepadAxis.LeftY, -Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftY));
        input.SetAxis(Engine.GamepadAxis.RightX, Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightX));
        input.SetAxis(Engine.GamepadAxis.RightY, -Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightY));
        // A released trigger reads -1 and gives 0, a half-pulled one reads 0 and gives 0.5, and a
        // full pull gives 1.
        input.SetAxis(Engine.GamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) / 2f);
        input.SetAxis(Engine.GamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightTrigger) + 1f) / 2f);
    }

    private static (KeyboardKey, KeyCode)[] BuildKeyTable()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        // The three loops step both enums by the same offset, so they rely on each run being
        // consecutive and in the same order on both sides: offset 3 pairs D with D here, and the
        // digit 3 with Alpha0 + 3 below.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        list.AddRange(new[]
        {
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Enter), (KeyboardKey.KpEnter, KeyCode.Enter),
            (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Up, KeyCode.Up), (KeyboardKey.Down, KeyCode.Down),
            (KeyboardKey.Left, KeyCode.Left), (KeyboardKey.Right, KeyCode.Right),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End), (KeyboardKey.PageUp, KeyCode.PageUp),
            (KeyboardKey.PageDown, KeyCode.PageDown), (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.Equals),
            (KeyboardKey.Comma, KeyCode.Comma), (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash),
        });
        return list.ToArray();
    }
}
