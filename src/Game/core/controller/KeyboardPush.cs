using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Turns the held move keys and buttons (arrow keys, WASD and the d-pad unless rebound) or the left stick into a push of the on-screen stick:
/// a screen direction (x right, y up) of length up to 1, so keys steer through the same eight sectors.</summary>
public static class KeyboardPush
{
    public const float GamepadDeadZone = 0.3f;

    public static Vector2 Read(App app)
    {
        var input = app.Input;
        var keys = KeyBindings.Of(app);
        float x = 0, y = 0;
        if (keys.Held(BindAction.MoveLeft)) x -= 1;
        if (keys.Held(BindAction.MoveRight)) x += 1;
        if (keys.Held(BindAction.MoveUp)) y += 1;
        if (keys.Held(BindAction.MoveDown)) y -= 1;
        if (x != 0 || y != 0) return new Vector2(x, y);
        var stick = new Vector2(input.GetAxis(GamepadAxis.LeftX), -input.GetAxis(GamepadAxis.LeftY));
        return stick.Length() >= GamepadDeadZone ? stick : Vector2.Zero;
    }
}
