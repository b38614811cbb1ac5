using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The back key on the desktop: Escape, or the gamepad's east button. Only one back action runs per
/// press: the first component that takes it in a frame uses it up, and a press that closes the help overlay
/// is the overlay's.</summary>
public static class BackKey
{
    private sealed class FrameMark
    {
        public long Frame = -1;
    }

    public static bool Pressed(App app)
    {
        var input = app.Input;
        if (!input.GetKeyDown(KeyCode.Escape) && !input.GetButtonDown(GamepadButton.East)) return false;
        if (HelpOverlay.TookThisFramesEscape(app)) return false;
        var mark = app.GetService<FrameMark>();
        if (mark == null) app.SetService(mark = new FrameMark());
        if (mark.Frame == app.Time.FrameCount) return false;
        mark.Frame = app.Time.FrameCount;
        return true;
    }
}
