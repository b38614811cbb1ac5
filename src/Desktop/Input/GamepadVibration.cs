using Cellblast.Engine;
using Raylib_cs;

namespace Cellblast.Desktop.Input;

/// <summary>The phone's vibration as rumble of the first gamepad; nothing happens while none is plugged in.</summary>
public sealed class GamepadVibration : IVibration
{
    private const int Pad = 0;

    public void Init() { }
    public void Vibrate() => Rumble(0.8f, 0.8f, 0.4f);
    public void VibratePop() => Rumble(0.3f, 0.6f, 0.06f);
    public void VibratePeek() => Rumble(0.2f, 0.4f, 0.04f);
    public void VibrateNope() => Rumble(0.7f, 0.3f, 0.15f);

    private static void Rumble(float left, float right, float seconds)
    {
        if (Raylib.IsGamepadAvailable(Pad)) Raylib.SetGamepadVibration(Pad, left, right, seconds);
    }
}
