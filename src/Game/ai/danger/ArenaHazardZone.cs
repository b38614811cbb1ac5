using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Cells that an arena hazard makes unsafe while this object is active: the warning glow under a press, a burning
/// fire wall piece, the sweep of a mace, a floor section whose alarm has sounded. The zone is the box of cells
/// within <see cref="HalfSize"/> of the object's cell (x and z; <see cref="Above"/> and <see cref="Below"/> it in
/// height, a storey each way unless set), unsafe from now until
/// <see cref="Duration"/> seconds on. What a player reads as a warning is thus what the bots avoid.
/// </summary>
public sealed class ArenaHazardZone : Component, ICellHazard
{
    /// <summary>Half the zone's width and depth in cells, beyond its own cell (0 is that cell alone).</summary>
    public Vector2 HalfSize;
    /// <summary>Seconds from now during which the zone stays unsafe once it is shown.</summary>
    public float Duration = 3f;
    /// <summary>The zone's cells cannot be walked into while it shows, as a bomb's cell cannot (a press about to
    /// fall); a bot standing in it still walks out.</summary>
    public bool Blocks;
    /// <summary>How far above and below the object a cell's centre may lie and be in the zone (water covers every
    /// cell below its surface).</summary>
    public float Above = 1.5f, Below = 1.5f;
    /// <summary>A place bots keep off though nothing burns there (the clean module of the module arena): routes do
    /// not enter it, a bot inside walks out and drops no bomb there. As it never burns, the danger check leaves a
    /// bot on its way out alone; a zone that burnt for ever would have it plan its way out again at every step.</summary>
    public bool KeepOffOnly;

    public bool Exists => IsActiveAndEnabled;
    public Vector3 Position => Transform.Position;
    public float Reach => MathF.Max(HalfSize.X, HalfSize.Y) * 1.5f + 2f;
    public bool Settled => true;
    public float BurnStart => 0f;
    public float BurnEnd => KeepOffOnly ? 0f : Duration;

    public bool Occupies(Vector3 cell) => Blocks && Exposes(null!, 0, cell, 0f);

    public bool Exposes(PhysicsWorld physics, int obstacleMask, Vector3 cell, float slack)
    {
        var at = Position;
        float margin = 0.5f + 0.4f * slack;
        return MathF.Abs(cell.X - at.X) <= HalfSize.X + margin
            && MathF.Abs(cell.Z - at.Z) <= HalfSize.Y + margin
            && cell.Y - at.Y <= Above && at.Y - cell.Y <= Below;
    }

    protected override void OnEnable() => DangerMap.Of(App).Register(this);

    protected override void OnDisable() => DangerMap.Of(App).Unregister(this);
}
