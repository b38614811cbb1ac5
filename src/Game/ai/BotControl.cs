using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Which phone drives the bots: offline the local one, online the master client.</summary>
public static class BotControl
{
    /// <summary>The text a bot's sync master holds on a phone that does not drive it.</summary>
    public const string OtherMaster = "ControlByOtherMasterPlayer";

    public static bool DrivesBots(App app, SceneObject? gameManagerObj)
    {
        var gm = gameManagerObj?.GetComponent<GameManager_script>();
        if (gm is { offline: true }) return true;
        return RoomConnection.Of(app)?.IsMasterClient ?? gm == null;
    }

    /// <summary>The grid rounding of a point: every coordinate to the nearest whole number, halves to even.</summary>
    public static System.Numerics.Vector3 RoundAll(System.Numerics.Vector3 v) => new(Mathf.Round(v.X), Mathf.Round(v.Y), Mathf.Round(v.Z));
}
