using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Puts a shown panel aside while matchmaking runs, so the waiting overlay and the waiting game have the
/// screen, and brings it back when the run ends without an arena (a failed connection, a pause). A panel that was
/// hidden when the run began stays hidden.</summary>
public sealed class HideWhileMatchmaking : Component
{
    public SceneObject? Target;
    private bool _putAside;

    protected override void Update()
    {
        if (Target == null) return;
        bool searching = PhotonConnect_script.Of(App)?.MatchMakingInProgress == true;
        if (searching && Target.ActiveSelf)
        {
            Target.SetActive(false);
            _putAside = true;
        }
        else if (!searching && _putAside)
        {
            _putAside = false;
            Target.SetActive(true);
        }
    }
}
