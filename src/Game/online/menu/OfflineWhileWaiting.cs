using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>On the menu canvas: shows its button while matchmaking runs, so the player may play an offline round
/// meanwhile (a game found is then offered in that round, <see cref="SwitchOnlineScript"/>); hidden while the
/// arena choice it opens is shown.</summary>
public sealed class OfflineWhileWaiting : Component
{
    public SceneObject? Button;
    private UpdatePlayersOnline? _road;

    protected override void Update()
    {
        if (Button == null) return;
        _road ??= App.FindFirst<UpdatePlayersOnline>();
        bool show = PhotonConnect_script.Of(App)?.MatchMakingInProgress == true && _road?.ChooseArenaSign is not { ActiveInHierarchy: true };
        if (Button.ActiveSelf != show) Button.SetActive(show);
    }
}
