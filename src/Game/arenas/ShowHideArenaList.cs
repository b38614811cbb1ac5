using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// On the menu's arena list button: the list is offered only to players with at least N × 5000 − 15000 GO points
/// (N arena objects on the road); below that the button goes away and arenas are chosen by tapping them. Where the
/// list is offered, it is the way to choose: the arena objects stop taking taps. Decided when the button is shown,
/// once the player record has arrived.
/// </summary>
public sealed class ShowHideArenaList : Component
{
    protected override void OnEnable() => StartTask(DecideWhenRecordIsThere());

    private IEnumerator DecideWhenRecordIsThere()
    {
        var profile = Find(PlayerDataManager_script.ObjectName)?.GetComponent<IMatchProfileStore>();
        while (profile != null && profile.ReadRecord("PlayerName") == null) yield return Wait.UnscaledSeconds(0.5f);
        var arenas = Find(MenuWorld.LvlObjectsName)?.GetComponentsInChildren<NewArenaShow>(includeInactive: true) ?? [];
        int goPoints = (profile?.ReadRecordInt("gopoints_old") ?? 0) / 1000;
        if (goPoints < arenas.Count * 5000 - 15000)
        {
            SceneObject.SetActive(false);
            yield break;
        }
        foreach (var arena in arenas)
            foreach (var box in arena.SceneObject.GetComponents<BoxCollider>()) box.Enabled = false;
    }
}
