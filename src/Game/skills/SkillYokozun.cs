using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The yokozuna throw: a stamp on the caster's cell ("YokozunThrowObj") that flings everything around it.</summary>
public sealed class SkillYokozun : Component, ISkill
{
    /// <summary>When and where this character last stamped (game seconds; never: negative infinity).</summary>
    public double StampedAt { get; private set; } = double.NegativeInfinity;
    public Vector3 StampedWhere { get; private set; }

    public void StartSkillLocal()
    {
        var caster = SkillCast.Caster(this);
        if (caster == null) return;
        SkillCast.SnapToGrid(caster);
        StampedAt = App.Time.Time;
        StampedWhere = caster.Transform.Position;
        PhotonSendStatic_scripts.Of(App).PhotonNetworkStartSkillNetwork(caster.Name);
        SkillCast.CreateAtCaster(App, SkillEffectTemplates.YokozunThrow, caster);
    }

    public void StartSkillNetwork() => SkillCast.PlaySkillAnimation(this);
}
