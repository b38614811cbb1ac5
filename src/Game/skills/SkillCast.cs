using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>What the skills share: finding the caster, setting it on the cell grid, putting their shared effect
/// object down through the object-creation event, and the grid direction an effect flings things along.</summary>
public static class SkillCast
{
    /// <summary>The character carrying the skill component <paramref name="skill"/>.</summary>
    public static SceneObject? Caster(Component skill) => skill.GetComponent<SkillMainSetup>()?.PlayerObject;

    /// <summary>x and z rounded to whole numbers (halves to even), y kept.</summary>
    public static void SnapToGrid(SceneObject character)
    {
        var p = character.Transform.Position;
        character.Transform.Position = new Vector3(MathF.Round(p.X), p.Y, MathF.Round(p.Z));
    }

    /// <summary>Raises the object-creation event for <paramref name="template"/> at the caster's position, named by
    /// that position and the time, with no parent and the caster as controlling player.</summary>
    public static void CreateAtCaster(App app, string template, SceneObject caster)
    {
        var sender = PhotonSendStatic_scripts.Of(app);
        var at = caster.Transform.Position;
        sender.PhotonInstantiateObject(template, at, Quaternion.Identity, sender.CreateId(at, true), "", Vector3.Zero, caster.Name, 0f);
    }

    /// <summary>The horizontal direction from <paramref name="from"/> to <paramref name="to"/>, normalised, with x
    /// and z each rounded to -1, 0 or 1 (halves to even): one of the grid's lines or diagonals, or zero.</summary>
    public static (float a, float b) GridDirection(Vector3 from, Vector3 to)
    {
        var flat = VectorMath.NormalizedOrZero(new Vector3(to.X - from.X, 0, to.Z - from.Z));
        return (MathF.Round(flat.X), MathF.Round(flat.Z));
    }

    /// <summary>The character's "Skill" move at normal speed (the stamp, the spin).</summary>
    public static void PlaySkillAnimation(Component skill)
    {
        var animator = Caster(skill)?.GetComponent<playerSetup_script>()?.LinkToBodyGFX?.GetComponent<Animator>();
        if (animator == null) return;
        animator.Speed = 1f;
        animator.SetTrigger("Skill");
    }

    /// <summary>The character a collider belongs to when it is the character's own body (not one of its trigger
    /// parts), else null.</summary>
    public static SceneObject? BodyOf(Collider other) => other.IsTrigger ? null : other.SceneObject;
}
