using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The sumo's stamp as a bot sees it coming. A sumo bot stamps the moment anyone walks into its detector, and a
/// character its stamp throws lies stunned for 3 s, about what is left of a bomb's fuse by then, with the bomb at
/// its feet knocked along beside it: a bomb dropped beside a sumo whose stamp is charged (its charge bar shows it),
/// or one that has just stamped and whose blow is still to come, goes off by a character that cannot move.
/// </summary>
public static class StampThreat
{
    /// <summary>How near a sumo counts: the stamp's reach of a body (its sphere and the body's half width, corners
    /// included) and about the way a bot walks during the stamp's wind-up.</summary>
    public const float Reach = SkillEffectTemplates.ThrowRadius + 1.4f;

    /// <summary>How near a charged sumo counts against an atomic bomb: its blast runs the whole arena's width, so a
    /// throw anywhere on its lines in the next seconds is as deadly, and a sumo this near walks up well within them.</summary>
    public const float AtomicReach = 7f;

    /// <summary>Whether a stamp may throw a character standing at <paramref name="at"/> before a bomb dropped there
    /// goes off; <paramref name="self"/> (a sumo itself) is never its own threat. <paramref name="chargedReach"/>
    /// is how near a charged sumo counts.</summary>
    public static bool Near(App app, SceneObject self, Vector3 at, float chargedReach = Reach)
    {
        // Stamps set down by characters other phones drive: their charge is not kept here.
        foreach (var stamp in app.FindAll<YokozunThrowObjScript>())
            if (!stamp.Blown && stamp.MasterPlayerID != self.Name && Within(stamp.Transform.Position, at, Reach)) return true;
        double now = app.Time.Time;
        foreach (var skill in app.FindAll<SkillYokozun>())
        {
            var caster = SkillCast.Caster(skill);
            if (caster == null || caster == self || caster.IsDestroyed) continue;
            if (caster.GetComponent<UpdateToNetwork_script>() is { isBlowned: true }) continue;
            // Stamped a moment ago: the blow lands within its wind-up, though the stamp may not be set down yet.
            if (now - skill.StampedAt < YokozunThrowObjScript.StampWindUp + YokozunThrowObjScript.ArmedTime && Within(skill.StampedWhere, at, Reach)) return true;
            if (skill.GetComponent<SkillMainSetup>()?.SkillRechargeScr is { RechargeStatus: >= 1f } && Within(caster.Transform.Position, at, chargedReach))
                return true;
        }
        return false;
    }

    private static bool Within(Vector3 from, Vector3 at, float reach)
    {
        var d = at - from;
        return MathF.Abs(d.Y) < 1.5f && d.X * d.X + d.Z * d.Z < reach * reach;
    }
}
