using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// A disease power-up lying in the arena, as bots see it: it burns nothing, but its cell cannot be walked into,
/// as a bomb's cannot. Its glow shows a player what it is; a bot that took the bomb-drop disease would lay a bomb
/// every second or so for half a minute.
/// </summary>
public sealed class DiseasePickup(powerup_onCollision pickup) : ICellHazard
{
    public powerup_onCollision Pickup { get; } = pickup;

    public bool Exists => !Pickup.IsDestroyed && Pickup.IsActiveAndEnabled;
    public Vector3 Position => Pickup.Transform.Position;
    public float Reach => 0f;
    public bool Settled => true;
    public float BurnStart => float.MaxValue;
    public float BurnEnd => float.MaxValue;

    public bool Occupies(Vector3 cell) => BotControl.StandsIn(Position, cell);

    public bool Exposes(PhysicsWorld physics, int obstacleMask, Vector3 cell, float slack) => false;
}
