using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The skill slot among a character's children. The skill-start event reaches it on every phone;
/// the skills themselves come with the skill framework.</summary>
public sealed class SkillMainSetup : Component
{
    /// <summary>How often the skill-start event has reached this slot.</summary>
    public int NetworkStartCount;

    public void NetworkStart() => NetworkStartCount++;
}
