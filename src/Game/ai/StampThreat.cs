using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The sumo's stamp as a bot sees it coming. A sumo bot stamps the moment anyone walks into its detector, and a
/// character its stamp throws lies stunned for 3 s, about what is left of a bomb's fuse by then, with the bomb at
/// its feet knocked along beside it: a bomb dropped beside a sumo whose stamp is charged (its charge bar shows it),
/// or beside a stamp that is set down and has yet to blow, goes off by a character that cannot move.
/// </summary>
public static class StampThreat
{
    /// <summary>How near a charged sumo counts: inside its detector's reach of a body, with a step to spare.</summary>
    public const float ChargedReach = 2.5f;

    /// <summary>How near a stamp still to blow counts: its sphere's reach of a body, corners included.</summary>
    public const float StampReach = SkillEffectTemplates.ThrowRadius + 0.6f;

    /// <summary>Whether a stamp may throw a character standing at <paramref name="at"/> before a bomb dropped there
    /// goes off; <paramref name="self"/> (a sumo itself) is never its own threat.</summary>
    public static bool Near(App app, SceneObject self, Vector3 at)
    {
        foreach (var stamp in app.FindAll<YokozunThrowObjScript>())
            if (!stamp.Blown && stamp.MasterPlayerID != self.Name && Within(stamp.Transform.Position, at, StampReach)) return true;
        foreach (var skill in app.FindAll<SkillYokozun>())
        {
            var caster = SkillCast.Caster(skill);
            if (caster == null || caster == self || caster.IsDestroyed) continue;
            if (skill.GetComponent<SkillMainSetup>()?.SkillRechargeScr is not { RechargeStatus: >= 1f }) continue;
            if (caster.GetComponent<UpdateToNetwork_script>() is { isBlowned: true }) continue;
            if (Within(caster.Transform.Position, at, ChargedReach)) return true;
        }
        return false;
    }

    private static bool Within(Vector3 from, Vector3 at, float reach)
    {
        var d = at - from;
        return MathF.Abs(d.Y) < 1.5f && d.X * d.X + d.Z * d.Z < reach * reach;
    }
}
