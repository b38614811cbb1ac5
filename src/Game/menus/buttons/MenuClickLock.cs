using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The way every menu button acts: take the menu's click lock (a click while it is held is dropped),
/// wait for the button's own zoom to end, then act.</summary>
internal static class MenuClickLock
{
    /// <summary>Takes the lock; false when another button holds it. Without a menu there is no lock to take.</summary>
    public static bool TryTake(App app)
    {
        var menu = MainMenuScript.Of(app);
        if (menu == null) return true;
        if (menu.BlockClick) return false;
        menu.BlockClick = true;
        return true;
    }

    public static void Release(App app)
    {
        if (MainMenuScript.Of(app) is { } menu) menu.BlockClick = false;
    }

    /// <summary>Waits to the end of frames while <paramref name="zoom"/> runs.</summary>
    public static IEnumerator WaitForZoom(ZoomMenuScript? zoom)
    {
        while (zoom != null && !zoom.ZoomDone) yield return Wait.EndOfFrame;
    }
}
