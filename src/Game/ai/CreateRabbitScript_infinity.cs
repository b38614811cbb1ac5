using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The endless creature spawner of offline arenas: its tuning values, which an arena file sets and the offline
/// difficulty raises with the player's past wins on the arena. The waves and the creatures that use these values
/// are not here yet; until they are, an offline arena is won by its score goal alone.
/// </summary>
public sealed class CreateRabbitScript_infinity : Component
{
    /// <summary>Walking speed given to each kind of creature.</summary>
    public float MoveSpeedStandard = 1f, MoveSpeedBomb = 0.5f, MoveSpeedThrow = 0.7f, MoveSpeedKick = 1.5f;
    /// <summary>Blast length of the bombs of throwing and bomb creatures.</summary>
    public int BombDistance = 4;
    /// <summary>Most creatures alive at once; grows with each wave.</summary>
    public int RabbitMaxActive = 4;
    /// <summary>Spawn spacing of the three special kinds.</summary>
    public int BombRabbitEvery = 6, ThrowRabbitEvery = 9, KickRabbitEvery = 12;
    /// <summary>Growth of <see cref="RabbitMaxActive"/> per wave.</summary>
    public int AddActiveRabbitsToNewWave = 1;
}
