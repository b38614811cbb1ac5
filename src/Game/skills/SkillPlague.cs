using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The plague: a brief cloud of disease ("PlagueObj") around the caster. The plague character itself
/// never suffers a disease: every frame its own disease timers are put back to 0.</summary>
public sealed class SkillPlague : Component, ISkill
{
    public DeseaseSlowmo_script? DeseaseSlowmo_scriptComp;
    public DeseaseBombDrop_script? DeseaseBombDrop_scriptComp;

    public void StartSkillLocal()
    {
        var caster = SkillCast.Caster(this);
        if (caster != null) SkillCast.CreateAtCaster(App, SkillEffectTemplates.Plague, caster);
    }

    /// <summary>Nothing: the cloud reaches the other phones through its own creation event.</summary>
    public void StartSkillNetwork() { }

    protected override void Update()
    {
        if (DeseaseSlowmo_scriptComp is { deseaseSlowMoTimer: > 0f }) DeseaseSlowmo_scriptComp.deseaseSlowMoTimer = 0f;
        if (DeseaseBombDrop_scriptComp is { deseaseDropBombTimer: > 0f }) DeseaseBombDrop_scriptComp.deseaseDropBombTimer = 0f;
    }
}
