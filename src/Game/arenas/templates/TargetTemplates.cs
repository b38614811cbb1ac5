using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Scoring blocks of the offline score arenas: a gold-banded chest with a coin spinning on its lid, so a player sees
/// from afar what is worth points. Fire breaks it like a crate, and a player whose blast did it scores
/// <see cref="Points"/> goal points and sees a coin jump out.
/// </summary>
public static class TargetTemplates
{
    public const string ScoreTarget = "ScoreTarget";
    /// <summary>The coin that jumps out of a chest when a player's blast breaks it.</summary>
    public const string GoalCoin = "GoalCoin";

    /// <summary>Whole points a chest is worth when fire breaks it.</summary>
    public const int Points = 10;

    public static IReadOnlyList<string> Names { get; } = [ScoreTarget, GoalCoin];

    public static readonly Color ChestRed = Color.FromBytes(0xc8, 0x3c, 0x44);
    public static readonly Color ChestGold = Color.FromBytes(0xf4, 0xc4, 0x30);
    public static readonly Color CoinGold = Color.FromBytes(0xff, 0xd8, 0x40);

    public static void Register(App app)
    {
        app.Templates.Register(ScoreTarget, BuildScoreTarget);
        app.Templates.Register(GoalCoin, BuildGoalCoin);
    }

    private static SceneObject BuildScoreTarget(App app)
    {
        var o = SceneryTemplates.Block(app, ScoreTarget, ChestRed, isStatic: false);
        o.Add(new UpdateToNetwork_script { goalsForDestroy = Points, CreateCoinObj = GoalCoin, CreateCoinStartHeight = 0.8f });
        o.Add(new CreatePowerUpAndDestroy_script { BreakPieces = SceneryTemplates.CrateDebris });
        o.AddComponent<ScoreTargetGoal>();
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

    /// <summary>A gold coin thrown up, spinning, and gone after a second; it touches nothing.</summary>
    private static SceneObject BuildGoalCoin(App app)
    {
        var o = app.CreateObject(GoalCoin);
        o.Layer = DecorTemplates.DecorLayer;
        o.Add(new Rigidbody { Mass = 20f });
        var spin = app.CreateObject("Spin", o.Transform);
        spin.Add(new CoinRotation { RotationSpeed = 540f, RotateY = true });
        var coin = SceneryTemplates.Part(spin, "Coin", MeshShape.Cylinder, Vector3.Zero, new Vector3(0.55f, 0.08f, 0.55f), CoinGold, isStatic: false);
        coin.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0);
        o.AddComponent<CoinFlyAtArenaScript>();
        return o;
    }
}
