using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Turns held arrow keys, WASD, the d-pad or the left stick into a push of the on-screen stick:
/// a screen direction (x right, y up) of length up to 1, so keys steer through the same eight sectors.</summary>
public static class KeyboardPush
{
    public const float GamepadDeadZone = 0.3f;

    public static Vector2 Read(InputState input)
    {
        float x = 0, y = 0;
        if (input.GetKey(KeyCode.Left) || input.GetKey(KeyCode.A) || input.GetButton(GamepadButton.DpadLeft)) x -= 1;
        if (input.GetKey(KeyCode.Right) || input.GetKey(KeyCode.D) || input.GetButton(GamepadButton.DpadRight)) x += 1;
        if (input.GetKey(KeyCode.Up) || input.GetKey(KeyCode.W) || input.GetButton(GamepadButton.DpadUp)) y += 1;
        if (input.GetKey(KeyCode.Down) || input.GetKey(KeyCode.S) || input.GetButton(GamepadButton.DpadDown)) y -= 1;
        if (x != 0 || y != 0) return new Vector2(x, y);
        var stick = new Vector2(input.GetAxis(GamepadAxis.LeftX), -input.GetAxis(GamepadAxis.LeftY));
        return stick.Length() >= GamepadDeadZone ? stick : Vector2.Zero;
    }
}
