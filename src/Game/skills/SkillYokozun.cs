using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The yokozuna throw: a stamp on the caster's cell ("YokozunThrowObj") that flings everything around it.</summary>
public sealed class SkillYokozun : Component, ISkill
{
    public void StartSkillLocal()
    {
        var caster = SkillCast.Caster(this);
        if (caster == null) return;
        SkillCast.SnapToGrid(caster);
        PhotonSendStatic_scripts.Of(App).PhotonNetworkStartSkillNetwork(caster.Name);
        SkillCast.CreateAtCaster(App, SkillEffectTemplates.YokozunThrow, caster);
    }

    public void StartSkillNetwork() => SkillCast.PlaySkillAnimation(this);
}
