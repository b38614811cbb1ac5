using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>What the bot parts share. The phone that drives the bots is <see cref="MatchAuthority.IsMasterClient"/>.</summary>
public static class BotControl
{
    /// <summary>The text a bot's sync master holds on a phone that does not drive it.</summary>
    public const string OtherMaster = "ControlByOtherMasterPlayer";

    /// <summary>The grid rounding of a point: every coordinate to the nearest whole number, halves to even.</summary>
    public static System.Numerics.Vector3 RoundAll(System.Numerics.Vector3 v) => new(Mathf.Round(v.X), Mathf.Round(v.Y), Mathf.Round(v.Z));
}
