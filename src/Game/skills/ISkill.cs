namespace Cellblast.Game;

/// <summary>
/// One character's special skill: the component beside <see cref="SkillMainSetup"/> on the skill object.
/// <see cref="StartSkillLocal"/> runs on the phone that fired it (a skill seen by other phones raises the
/// skill-start event from there); <see cref="StartSkillNetwork"/> is this phone's part once that event arrives.
/// </summary>
public interface ISkill
{
    void StartSkillLocal();
    void StartSkillNetwork();
}
