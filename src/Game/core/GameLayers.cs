namespace Cellblast.Game;

/// <summary>The physics layers the game gives meaning to.</summary>
public static class GameLayers
{
    /// <summary>Arena terrain: ground, walls, blocks and crates.</summary>
    public const int Terrain = 10;

    /// <summary>This phone's own character.</summary>
    public const int LocalPlayer = 11;

    /// <summary>Pieces that fly apart (broken crates, burst bodies): they land on terrain and pass through
    /// characters, bombs and each other.</summary>
    public const int Debris = 12;

    /// <summary>A bot while it walks a route.</summary>
    public const int BotWalking = 14;

    /// <summary>Storeys of buildings that can come down.</summary>
    public const int Storey = 15;

    /// <summary>A bot while it decides, stands or is stunned.</summary>
    public const int BotIdle = 16;

    /// <summary>A bot's player detector: it meets characters, never the arena.</summary>
    public const int BotSensor = 17;

    /// <summary>The reach of a skill's effect (whirlwind, stamp, cloud): it meets characters, creatures and bombs,
    /// never the arena.</summary>
    public const int SkillVolume = 18;

    /// <summary>The skill button: a solid sphere that presses land on and nothing else meets.</summary>
    public const int SkillButton = 19;

    /// <summary>What counts as ground and as an obstacle for the characters' rays.</summary>
    public const int ObstacleMask = (1 << Terrain) | (1 << Storey);

    /// <summary>What fire stops at and hits: terrain, storeys, characters of every kind, and the default layer of
    /// bombs, power-ups and remote characters.</summary>
    public const int FireMask = 1 | (1 << Terrain) | (1 << LocalPlayer) | (1 << BotWalking) | (1 << Storey) | (1 << BotIdle);

    /// <summary>Sets the collision rules the layers need in <paramref name="physics"/>: flying pieces meet only
    /// the ground and walls.</summary>
    public static void Configure(Cellblast.Engine.PhysicsWorld physics)
    {
        foreach (var layer in new[] { 0, LocalPlayer, BotWalking, BotIdle, Debris })
            physics.IgnoreLayerCollision(Debris, layer);
        IgnoreArena(physics, SkillVolume);
    }

    /// <summary>Keeps a sensing layer apart from terrain, storeys and flying pieces, which it would otherwise
    /// touch every step.</summary>
    public static void IgnoreArena(Cellblast.Engine.PhysicsWorld physics, int layer)
    {
        foreach (var arena in new[] { Terrain, Storey, Debris })
            physics.IgnoreLayerCollision(layer, arena);
    }
}
