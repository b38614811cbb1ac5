using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Keeps its object shown only while the arena's match runs offline; checked each time it is shown.</summary>
public sealed class ShowInOfflineMatch : Component
{
    protected override void OnEnable()
    {
        if (Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>()?.offline != true) SceneObject.SetActive(false);
    }
}
