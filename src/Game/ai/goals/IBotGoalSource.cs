using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Something on an arena worth going for besides the other characters and the waypoints: a house to defend or to
/// break into, the lock of an infected module, a chest, a plunger. Arena components offer their goals through the
/// <see cref="BotGoals"/> of their phone, so the bot brain needs no case of its own per arena.
/// </summary>
public interface IBotGoalSource
{
    /// <summary>The object the character driven by a bot brain should go for, or null when this source has
    /// nothing for it. The brain walks to it; standing there a second time it drops a bomb.</summary>
    SceneObject? GoalFor(SceneObject character);
}
