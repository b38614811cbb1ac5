using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Scoring blocks of the offline score arenas: a gold-banded chest with a coin spinning on its lid, so a player sees
/// from afar what is worth points. Fire breaks it like a crate.
/// </summary>
public static class TargetTemplates
{
    public const string ScoreTarget = "ScoreTarget";

    /// <summary>Whole points a chest is worth when fire breaks it.</summary>
    public const int Points = 10;

    public static IReadOnlyList<string> Names { get; } = [ScoreTarget];

    public static readonly Color ChestRed = Color.FromBytes(0xc8, 0x3c, 0x44);
    public static readonly Color ChestGold = Color.FromBytes(0xf4, 0xc4, 0x30);
    public static readonly Color CoinGold = Color.FromBytes(0xff, 0xd8, 0x40);

    public static void Register(App app) => app.Templates.Register(ScoreTarget, BuildScoreTarget);

    private static SceneObject BuildScoreTarget(App app)
    {
        var o = app.CreateObject(ScoreTarget);
        o.Layer = SceneryTemplates.TerrainLayer;
        o.AddComponent<BoxCollider>();
        var body = o.AddComponent<MeshRenderer>();
        body.Color = ChestRed;
        o.AddComponent<UpdateToNetwork_script>();
        o.AddComponent<CreatePowerUpAndDestroy_script>();
        SceneryTemplates.Part(o, "Rim", MeshShape.Cube, new Vector3(0, 0.3f, 0), new Vector3(1.04f, 0.08f, 1.04f), ChestGold, isStatic: false);
        SceneryTemplates.Part(o, "Band", MeshShape.Cube, new Vector3(0, 0, 0), new Vector3(0.2f, 1.03f, 1.03f), ChestGold, isStatic: false);
        SceneryTemplates.Part(o, "Lock", MeshShape.Cube, new Vector3(0, 0.12f, -0.53f), new Vector3(0.22f, 0.26f, 0.06f), ChestGold, isStatic: false);
        // The coin stands on its edge and turns about the upright.
        var spin = app.CreateObject("CoinSpin", o.Transform);
        spin.Layer = o.Layer;
        spin.Transform.LocalPosition = new Vector3(0, 1.05f, 0);
        spin.Add(new CoinRotation { RotationSpeed = 120f, RotateY = true });
        var coin = SceneryTemplates.Part(spin, "Coin", MeshShape.Cylinder, Vector3.Zero, new Vector3(0.62f, 0.1f, 0.62f), CoinGold, isStatic: false);
        coin.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0);
        coin.GetComponent<MeshRenderer>()!.CastShadow = false;
        return o;
    }
}
