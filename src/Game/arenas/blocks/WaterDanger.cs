using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Open water for the bots: the cells a character would fall through into it count as unsafe for as long as the
/// water is there, so no route drops into it. Cells at character height over the water are left alone: ice or a
/// bridge may still carry them, and a bot's route test asks for ground there by itself.
/// </summary>
public sealed class WaterDanger : Component, ICellHazard
{
    protected override void OnEnable() => DangerMap.Of(App).Register(this);
    protected override void OnDisable() => DangerMap.Of(App).Unregister(this);

    public bool Exists => !IsDestroyed && SceneObject.ActiveInHierarchy;
    public Vector3 Position => Transform.Position;
    public float Reach => 1.5f;
    public bool Settled => true;
    public float BurnStart => 0;
    public float BurnEnd => float.PositiveInfinity;
    public bool Occupies(Vector3 cell) => false;

    /// <summary>The water's own cell and the one above it, the floor's height, through which a fall leads.</summary>
    public bool Exposes(PhysicsWorld physics, int obstacleMask, Vector3 cell, float slack)
    {
        var at = Transform.Position;
        return MathF.Abs(cell.X - at.X) < 0.5f && MathF.Abs(cell.Z - at.Z) < 0.5f && cell.Y > at.Y - 0.5f && cell.Y < at.Y + 1.5f;
    }
}
