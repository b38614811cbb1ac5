using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// On a child of a menu arena object: one golden bomb per win on that arena, at most five. The wins are read from
/// the player record when the object is shown; while the record has not arrived yet (a start-up still signing in)
/// it looks again twice a second.
/// </summary>
public sealed class ShowGoldenBombForLevel : Component
{
    public const int MostShown = 5;

    /// <summary>Wins on this arena, read when enabled.</summary>
    public int offlineWinCount;
    /// <summary>The golden bomb markers, in order.</summary>
    public List<SceneObject> GoldenBombObjList = new();

    protected override void OnEnable() => StartTask(ShowWhenRecordIsThere());

    private IEnumerator ShowWhenRecordIsThere()
    {
        var profile = Find(PlayerDataManager_script.ObjectName)?.GetComponent<IMatchProfileStore>();
        while (profile != null && profile.ReadRecord("PlayerName") == null) yield return Wait.UnscaledSeconds(0.5f);
        Show(profile);
    }

    private void Show(IMatchProfileStore? profile)
    {
        var arena = SceneObject.Transform.Parent?.SceneObject.GetComponent<ClickOnArenaObj>()?.LvlName ?? "";
        var wins = profile?.ReadRecord("offlineWinCount/" + arena);
        if (wins == null || !int.TryParse(wins, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out offlineWinCount))
        {
            offlineWinCount = 0;
            return;
        }
        for (int i = 0; i < GoldenBombObjList.Count; i++) GoldenBombObjList[i].SetActive(i < Math.Min(offlineWinCount, MostShown));
    }
}
