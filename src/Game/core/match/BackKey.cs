using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The back key on the desktop: the keys and button bound to going back (Escape and the gamepad's east
/// button unless rebound). Only one back action runs per
/// press: the first component that takes it in a frame uses it up, and a press that closes the help overlay
/// is the overlay's. While a modal window (a full-window advert) is up, the press is only for listeners on it.</summary>
public static class BackKey
{
    private sealed class FrameMark
    {
        public long Frame = -1;
    }

    /// <summary>True when the back key was pressed this frame and the press is <paramref name="listener"/>'s.</summary>
    public static bool Pressed(Component listener)
    {
        var app = listener.App;
        if (!KeyBindings.Of(app).Down(BindAction.Back) || ControlsPage.Capturing(app)) return false;
        if (HelpOverlay.TookThisFramesEscape(app) || UiSystem.Get(app).CoveredByModal(listener.SceneObject)) return false;
        var mark = app.GetService<FrameMark>();
        if (mark == null) app.SetService(mark = new FrameMark());
        if (mark.Frame == app.Time.FrameCount) return false;
        mark.Frame = app.Time.FrameCount;
        return true;
    }
}
