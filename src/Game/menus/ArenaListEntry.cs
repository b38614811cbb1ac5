using System.Collections;
using System.Globalization;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Starting an offline arena from the menu, by tapping its object on the road or its entry in the arena list:
/// under the menu's click lock, after the button's zoom, the offline flag is set and the arena loads. An arena
/// the player's GO points have not opened yet says so instead.
/// </summary>
public static class OfflineArenaStart
{
    /// <summary>Whether <paramref name="arena"/> is open for the player: its number is at most the highest
    /// arena the record's GO points open.</summary>
    public static bool IsOpen(App app, RoadArena arena) => arena.OpenAtGoPoints <= GoPoints(app);

    /// <summary>The record's GO points in whole points (0 before the record is read).</summary>
    public static int GoPoints(App app)
    {
        var record = app.Find(PlayerDataManager_script.ObjectName)?.GetComponent<Firebase_controller_script>()?.PlayerDataSnapshot;
        var value = record is { Exists: true } ? record.Child("gopoints").Value : null;
        return long.TryParse(Convert.ToString(value, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? (int)(v / 1000) : 0;
    }

    /// <summary>After the zoom: the arena's scene load (offline) when it is open, else the notice of what opens it.</summary>
    public static IEnumerator Play(App app, RoadArena arena, ZoomMenuScript? zoom, LoadSceneByNameOrId? load)
    {
        yield return MenuClickLock.WaitForZoom(zoom);
        MenuClickLock.Release(app);
        if (!IsOpen(app, arena)) PlayerInterfaceManager.ShowMessage(app, Locked(app, arena), 3);
        else load?.LoadScene();
    }

    /// <summary>The notice for an arena not open yet: the GO points that open it (a message-box line).</summary>
    public static string Locked(App app, RoadArena arena) => OpensAt(app, arena) + "\n";

    public static string OpensAt(App app, RoadArena arena) =>
        app.Localization.Get("ArenaList.Locked").Replace("{0}", arena.OpenAtGoPoints.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public static string Title(App app, RoadArena arena)
    {
        var key = "Arena." + arena.SceneName;
        return app.Localization.Has(key) ? app.Localization.Get(key) : arena.SceneName;
    }
}

/// <summary>An entry of the arena list: the arena's title, or the GO points that open it; a click plays it offline.</summary>
public sealed class ArenaListEntry : Component
{
    public RoadArena? Arena;

    protected override void OnEnable()
    {
        if (Arena == null || GetComponentInChildren<UiLabel>() is not { } caption) return;
        bool open = OfflineArenaStart.IsOpen(App, Arena);
        caption.Text = open ? OfflineArenaStart.Title(App, Arena) : OfflineArenaStart.Title(App, Arena) + ": " + OfflineArenaStart.OpensAt(App, Arena);
        if (GetComponent<UiButton>() is { } button)
            button.NormalColor = open ? MenuWidgets.ButtonColor : MenuWidgets.QuietColor;
    }

    public void OnButtonClick()
    {
        if (Arena == null || !MenuClickLock.TryTake(App)) return;
        StartTask(OfflineArenaStart.Play(App, Arena, GetComponent<ZoomMenuScript>(), GetComponent<LoadSceneByNameOrId>()));
    }
}
