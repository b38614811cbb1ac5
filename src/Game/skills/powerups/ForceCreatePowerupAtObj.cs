using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>A fixed power-up spot of an arena: when it starts, the power-up manager creates a power-up here, in the
/// question-box skin.</summary>
public sealed class ForceCreatePowerupAtObj : Component
{
    protected override void Start() =>
        Find(GameManager_script.ObjectName)?.GetComponent<powerup_arena_manager_script>()?.ForceCreatePowerUp(Transform.Position, true);
}
