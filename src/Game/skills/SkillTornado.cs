using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The tornado: sets a whirlwind ("TornadoObj") down on the caster's cell.</summary>
public sealed class SkillTornado : Component, ISkill
{
    public void StartSkillLocal()
    {
        var caster = SkillCast.Caster(this);
        if (caster == null) return;
        SkillCast.SnapToGrid(caster);
        PhotonSendStatic_scripts.Of(App).PhotonNetworkStartSkillNetwork(caster.Name);
        SkillCast.CreateAtCaster(App, SkillEffectTemplates.Tornado, caster);
    }

    public void StartSkillNetwork() => SkillCast.PlaySkillAnimation(this);
}
