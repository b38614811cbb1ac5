using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Which phone decides for an object. A human character is decided by its own phone (the one whose controller
/// drives it), a bot by the master client; offline this phone decides for everything.
/// </summary>
public static class MatchAuthority
{
    /// <summary>True during an offline match.</summary>
    public static bool Offline(App app) => PhotonSendStatic_scripts.Of(app).offline;

    /// <summary>Offline, or the master client of the room. A phone on its way out of the room (its round is over)
    /// is master of nothing any more, though the room it leaves still names it until the service confirms.</summary>
    public static bool IsMasterClient(App app) => Offline(app) || RoomConnection.Of(app) is { InRoom: true, IsMasterClient: true };

    /// <summary>This phone's player ID.</summary>
    public static string LocalPlayerId(App app) => PlayerDataManager_script.Of(app)?.PlayerID ?? "";

    /// <summary>The character of this phone's player: named by the player ID.</summary>
    public static bool IsLocalCharacter(SceneObject? character) =>
        character != null && character.Name.Length > 0 && character.Name == LocalPlayerId(character.App);

    /// <summary>A character whose bot brain runs.</summary>
    public static bool IsBot(SceneObject character) => character.GetComponent<playerSetup_script>()?.BotObj is { ActiveSelf: true };

    /// <summary>This phone controls the character: its controller is enabled (this phone's human player), or it is
    /// a bot and this phone is the master client.</summary>
    public static bool Controls(SceneObject character)
    {
        var controller = character.GetComponent<Controller_Script_2>();
        if (controller != null && controller.Enabled) return true;
        return IsBot(character) && IsMasterClient(character.App);
    }

    /// <summary>This phone's player in play: its controller is enabled, or the bot brain drives this phone's own
    /// character in the controller's place (the autopilot). Before the controls open neither holds.</summary>
    public static bool IsLocalPlayerInPlay(SceneObject character)
    {
        var controller = character.GetComponent<Controller_Script_2>();
        if (controller == null) return false;
        return controller.Enabled || (IsLocalCharacter(character) && IsBot(character));
    }

    /// <summary>This phone's character as the match manager knows it, or null.</summary>
    public static SceneObject? LocalCharacter(App app)
    {
        var gm = app.Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>();
        var local = gm?.LocalPlayerObject;
        return local == null ? null : local;
    }
}
