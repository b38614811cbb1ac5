using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>What the bot parts share. The phone that drives the bots is <see cref="MatchAuthority.IsMasterClient"/>.</summary>
public static class BotControl
{
    /// <summary>The text a bot's sync master holds on a phone that does not drive it.</summary>
    public const string OtherMaster = "ControlByOtherMasterPlayer";

    /// <summary>The grid rounding of a point: every coordinate to the nearest whole number, halves to even.</summary>
    public static System.Numerics.Vector3 RoundAll(System.Numerics.Vector3 v) => new(Mathf.Round(v.X), Mathf.Round(v.Y), Mathf.Round(v.Z));

    /// <summary>Whether something at <paramref name="position"/> (a bomb, a power-up) stands in the cell centred at
    /// <paramref name="cell"/>: the same column, and within a little over half a unit of its height.</summary>
    public static bool StandsIn(System.Numerics.Vector3 position, System.Numerics.Vector3 cell) =>
        Mathf.Round(position.X) == cell.X && Mathf.Round(position.Z) == cell.Z && MathF.Abs(position.Y - cell.Y) < 0.6f;
}
