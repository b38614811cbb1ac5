using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The back key (Escape) in an arena: spends the readied power-ups, takes this phone's character out, leaves the
/// room and returns to the main menu. A second press while the return runs does nothing; a press that closes the
/// help overlay is the overlay's, and so is one while an advert covers the arena.
/// </summary>
public sealed class ReturnToMainMenuFromArena : Component
{
    public const string ObjectName = "ReturnToMainMenu";

    public bool returnInProgress;

    protected override void Update()
    {
        if (returnInProgress || !BackKey.Pressed(this)) return;
        returnInProgress = true;
        StartTask(ReturnToMainMenuCoroutine());
    }

    private IEnumerator ReturnToMainMenuCoroutine()
    {
        var playerManager = Find(PlayerDataManager_script.ObjectName);
        playerManager?.GetComponent<PlayerInterfaceManager>()?.PleaseWaitObj?.SetActive(true);
        var profile = playerManager?.GetComponent<IMatchProfileStore>();
        foreach (var slot in new[] { "pw1", "pw2", "pw3" }) profile?.DelPowerup(slot);
        yield return Wait.UnscaledSeconds(0.1f);

        var gm = Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>();
        if (gm?.LocalPlayerObject != null)
        {
            Destroy(gm.LocalPlayerObject);
            var listener = playerManager?.GetComponent<AudioListener>();
            if (listener != null) listener.Enabled = true;
        }
        if (RoomConnection.Of(App) is { InRoom: true } room) room.Client.LeaveRoom();
        LeaveArena(App, playerManager);
        SceneObject.SetActive(false);
    }

    /// <summary>The way out of every arena: the arena music gives way to the menu music, a disconnect that
    /// follows is not an error, and the main menu loads.</summary>
    public static void LeaveArena(App app, SceneObject? playerManager)
    {
        var music = app.Find(MusicObjectTemplate.ObjectName)?.GetComponent<MusicScript>();
        music?.fadeIn(1, 2f, -1f);
        music?.fadeOut(0, 2f, -1f);
        if (RoomConnection.Of(app)?.Client.IsConnected == true && playerManager?.GetComponent<PhotonConnect_script>() is { } connect)
            connect.DisconectRequested_noError = true;
        app.Scenes.Load(0);
    }
}
