/*
 * Assembles a character's body from plain sphere and cone meshes hung under one graphics object,
 * tinted from a single player colour. Build makes the standing body at once: the shapes common to
 * all kinds first, then the extras chosen by the kind string. PieceList creates nothing and only
 * describes the fragments of a burst; the death effect loops over it and passes each entry to
 * Part. Both routes end in Part, which also serves alone for the one-sphere low-detail body. The
 * parent and colour given to the constructor are the only state, and nothing already built is
 * cleared.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The shapes of a character's body, in the object space of its graphics (the feet at y = -0.5, the face
/// towards +z): a round body in the player's colour with a paler belly, big eyes, feet and hands, and what
/// each kind adds: the platypus's bill and flat tail, the raccoon's mask, ears and ringed tail, the mole's
/// pink snout and claws, the hedgehog's spines, the panda's black ears, eye patches and paws.
/// </summary>
public sealed class CharacterLook(SceneObject parent, Color color)
{
    private static readonly Color White = Color.FromBytes(0xff, 0xff, 0xff);
    private static readonly Color Ink = Color.FromBytes(0x1e, 0x1c, 0x26);
    private static readonly Color Bill = Color.FromBytes(0xd8, 0x8a, 0x3a);
    private static readonly Color Pink = Color.FromBytes(0xff, 0x9c, 0xb0);
    private static readonly Color Claw = Color.FromBytes(0xf4, 0xe8, 0xd0);

    /// <summary>
    /// Mixes 60% of the way to white, so a red byte of 108 becomes about 196; Deep goes 40% of the
    /// way to Ink, turning the same 108 into about 77.
    /// </summary>
    private Color Pale => Color.Lerp(color, White, 0.6f);
    private Color Deep => Color.Lerp(color, Ink, 0.4f);

    /// <summary>
    /// Call it once per graphics object, since a second call would add a second set of parts. The
    /// animation clips find feet, hands and eyes by these object names, so renaming a part here
    /// means renaming its keys there. The kind must match a case exactly; an unknown one gets just
    /// the common body.
    /// </summary>
    public void Build(string kind)
    {
        Part("Body", MeshShape.Sphere, new Vector3(0, -0.1f, 0), new Vector3(0.8f, 0.76f, 0.76f), color);
        Part("Belly", MeshShape.Sphere, new Vector3(0, -0.17f, 0.2f), new Vector3(0.56f, 0.5f, 0.38f), Pale);
        var feet = kind == "utkonos" ? Bill : kind == "panda" ? Ink : Deep;
        // Position repeats the Idle clip's foot keys and size repeats the Run clip's, so change
        // them together or the feet jump when a clip takes over. With the animator disabled, these
        // numbers are what shows.
        Part("FootL", MeshShape.Sphere, new Vector3(-0.18f, -0.44f, 0.08f), new Vector3(0.24f, 0.13f, 0.34f), feet);
        Part("FootR", MeshShape.Sphere, new Vector3(0.18f, -0.44f, 0.08f), new Vector3(0.24f, 0.13f, 0.34f), feet);
        var hands = kind == "panda" ? Ink : kind == "krot" ? Claw : color;
        Part("HandL", MeshShape.Sphere, new Vector3(-0.4f, -0.15f, 0.06f), new Vector3(0.17f, 0.2f, 0.17f), hands);
        Part("HandR", MeshShape.Sphere, new Vector3(0.4f, -0.15f, 0.06f), new Vector3(0.17f, 0.2f, 0.17f), hands);
        Eyes();
        switch (kind)
        {
            case "utkonos":
                Part("Bill", MeshShape.Sphere, new Vector3(0, -0.03f, 0.42f), new Vector3(0.38f, 0.1f, 0.3f), Bill);
                Part("Tail", MeshShape.Sphere, new Vector3(0, -0.36f, -0.42f), new Vector3(0.42f, 0.09f, 0.46f), Deep);
                break;
            case "enot":
                Part("Mask", MeshShape.Sphere, new Vector3(0, 0.12f, 0.27f), new Vector3(0.56f, 0.17f, 0.12f), Ink);
                Part("EarL", MeshShape.Cone, new Vector3(-0.2f, 0.34f, 0), new Vector3(0.17f, 0.2f, 0.12f), Deep);
                Part("EarR", MeshShape.Cone, new Vector3(0.2f, 0.34f, 0), new Vector3(0.17f, 0.2f, 0.12f), Deep);
                Part("Nose", MeshShape.Sphere, new Vector3(0, 0.0f, 0.4f), new Vector3(0.09f), Ink);
                // Three balls step back and slightly up, from z -0.4 to -0.66, coloured Deep,
                // Pale, Deep. The step of about 0.136 is shorter than the ball size of 0.17, so
                // they overlap into one ringed tail.
                for (int i = 0; i < 3; i++)
                    Part("Tail" + i, MeshShape.Sphere, new Vector3(0, -0.3f + i * 0.04f, -0.4f - i * 0.13f), new Vector3(0.17f), i % 2 == 0 ? Deep : Pale);
                break;
            case "krot":
                Part("Snout", MeshShape.Sphere, new Vector3(0, -0.02f, 0.42f), new Vector3(0.2f, 0.16f, 0.2f), Pink);
                Part("ClawL", MeshShape.Sphere, new Vector3(-0.46f, -0.2f, 0.12f), new Vector3(0.14f, 0.07f, 0.16f), Claw);
                Part("ClawR", MeshShape.Sphere, new Vector3(0.46f, -0.2f, 0.12f), new Vector3(0.14f, 0.07f, 0.16f), Claw);
                break;
            case "yozh":
                // Spines in three rows over the back, each pointing away from the body's centre.
                for (int row = 0; row < 3; row++)
                for (int i = -2; i <= 2; i++)
                {
                    // Yaw runs 120, 150, 180, 210, 240 degrees, centred on straight back (-z), and
                    // the rows rise by -5, 23 and 51 degrees.
                    float yaw = (180f + i * 30f) * Mathf.Deg2Rad, rise = (row * 28f - 5f) * Mathf.Deg2Rad;
                    // Unit length by construction, so 0.38 is the true distance from the centre
                    // and FromUp can use it as is. Row 0 with i = 0 gives about (0, -0.09, -1),
                    // which puts the spine near (0, -0.11, -0.38).
                    var dir = new Vector3(MathF.Sin(yaw) * MathF.Cos(rise), MathF.Sin(rise), MathF.Cos(yaw) * MathF.Cos(rise));
                    var spine = Part("Spine" + row + "_" + (i + 2), MeshShape.Cone, new Vector3(0, -0.08f, 0) + dir * 0.38f,
                        new Vector3(0.14f, 0.28f, 0.14f), Deep);
                    // Part sets only position and scale, so without this turn the cones would all
                    // keep the same upright pose.
                    spine.Transform.LocalRotation = FromUp(dir);
                }
                Part("Nose", MeshShape.Sphere, new Vector3(0, 0.0f, 0.41f), new Vector3(0.1f), Ink);
                break;
            case "panda":
                Part("EarL", MeshShape.Sphere, new Vector3(-0.24f, 0.3f, 0), new Vector3(0.18f, 0.18f, 0.1f), Ink);
                Part("EarR", MeshShape.Sphere, new Vector3(0.24f, 0.3f, 0), new Vector3(0.18f, 0.18f, 0.1f), Ink);
                Part("PatchL", MeshShape.Sphere, new Vector3(-0.15f, 0.1f, 0.29f), new Vector3(0.2f, 0.24f, 0.1f), Ink);
                Part("PatchR", MeshShape.Sphere, new Vector3(0.15f, 0.1f, 0.29f), new Vector3(0.2f, 0.24f, 0.1f), Ink);
                Part("Nose", MeshShape.Sphere, new Vector3(0, -0.02f, 0.4f), new Vector3(0.1f, 0.07f, 0.07f), Ink);
                break;
        }
    }

    private void Eyes()
    {
        // Pupils and shines scale with this, but the Idle clip keys the eyeballs to its own 0.2,
        // so keep the two equal.
        const float s = 0.2f;
        Part("EyeL", MeshShape.Sphere, new Vector3(-0.14f, 0.12f, 0.31f), new Vector3(s), White);
        Part("EyeR", MeshShape.Sphere, new Vector3(0.14f, 0.12f, 0.31f), new Vector3(s), White);
        Part("PupilL", MeshShape.Sphere, new Vector3(-0.13f, 0.12f, 0.39f), new Vector3(s * 0.5f), Ink);
        Part("PupilR", MeshShape.Sphere, new Vector3(0.13f, 0.12f, 0.39f), new Vector3(s * 0.5f), Ink);
        // Both shines sit 0.02 towards +x of their pupil instead of mirroring each other, as if
        // lit from one side.
        Part("ShineL", MeshShape.Sphere, new Vector3(-0.11f, 0.15f, 0.42f), new Vector3(s * 0.18f), White);
        Part("ShineR", MeshShape.Sphere, new Vector3(0.15f, 0.15f, 0.42f), new Vector3(s * 0.18f), White);
    }

    /// <summary>The pieces a body bursts into: body halves, belly, feet and hands, and the kind's mark.</summary>
    public IEnumerable<(string, MeshShape, Vector3, Vector3, Color)> PieceList(string kind)
    {
        // Runs lazily, one piece per step of the caller's loop. Feet are Deep and hands the body
        // colour whatever the kind, unlike in Build.
        yield return ("PieceTop", MeshShape.Sphere, new Vector3(0, 0.1f, 0), new Vector3(0.6f, 0.36f, 0.6f), color);
        yield return ("PieceBottom", MeshShape.Sphere, new Vector3(0, -0.25f, 0), new Vector3(0.6f, 0.3f, 0.6f), color);
        yield return ("PieceBelly", MeshShape.Sphere, new Vector3(0, -0.15f, 0.25f), new Vector3(0.36f, 0.3f, 0.2f), Pale);
        yield return ("PieceFootL", MeshShape.Sphere, new Vector3(-0.2f, -0.42f, 0.05f), new Vector3(0.22f, 0.12f, 0.3f), Deep);
        yield return ("PieceFootR", MeshShape.Sphere, new Vector3(0.2f, -0.42f, 0.05f), new Vector3(0.22f, 0.12f, 0.3f), Deep);
        yield return ("PieceHandL", MeshShape.Sphere, new Vector3(-0.4f, -0.1f, 0), new Vector3(0.17f), color);
        yield return ("PieceHandR", MeshShape.Sphere, new Vector3(0.4f, -0.1f, 0), new Vector3(0.17f), color);
        yield return ("PieceEye", MeshShape.Sphere, new Vector3(0.12f, 0.15f, 0.3f), new Vector3(0.18f), White);
        // The default arm serves the raccoon, the panda and any unknown kind with a dark ear, so a
        // mark is always yielded.
        var mark = kind switch
        {
            "utkonos" => ("PieceBill", MeshShape.Sphere, new Vector3(0, 0, 0.4f), new Vector3(0.34f, 0.1f, 0.26f), Bill),
            "krot" => ("PieceSnout", MeshShape.Sphere, new Vector3(0, 0, 0.4f), new Vector3(0.2f), Pink),
            "yozh" => ("PieceSpine", MeshShape.Cone, new Vector3(0, 0.2f, -0.3f), new Vector3(0.14f, 0.26f, 0.14f), Deep),
            _ => ("PieceEar", MeshShape.Sphere, new Vector3(-0.22f, 0.3f, 0), new Vector3(0.17f), Ink),
        };
        yield return mark;
    }

    /// <summary>The turn that takes the up axis onto <paramref name="dir"/>.</summary>
    private static Quaternion FromUp(Vector3 dir)
    {
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        // Rounding can push the dot product just past 1, where Acos returns NaN; the clamp
        // prevents that.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f));
        // For a vertical direction the cross product vanishes and normalizing it would give NaN,
        // so no turn is made. The spines, rising between -5 and 51 degrees, never come near this
        // case.
        return axis.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
    }

    /// <summary>One shape of the body, in the body material.</summary>
    public SceneObject Part(string name, MeshShape shape, Vector3 position, Vector3 scale, Color partColor)
    {
        // Position and scale are local to the parent. The new object is returned so that callers
        // can go on to turn it or add a collider and rigidbody.
        var o = parent.App.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.Add(new MeshRenderer { Shape = shape, Color = partColor, Material = CharacterTemplates.BodyMaterial });
        return o;
    }
}
