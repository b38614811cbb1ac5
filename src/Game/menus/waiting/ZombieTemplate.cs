using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The waiting game's pieces: the zombie template (a green rabbit of a few rounded parts with red eyes, a head and
/// a feet marker, loose parts that burst when tapped and a coin that flies out) and "ZombieMainObj" with its start
/// points below the view. Sizes are in the start points' units, which are a fiftieth of the world's, so the
/// zombie stands about a quarter of the view tall in front of the camera and rises at a calm pace.
/// </summary>
public static class ZombieTemplate
{
    public const string Name = "ZombieMainMenu_prefab";

    /// <summary>World units per local unit of the start points.</summary>
    public const float Scale = 0.02f;

    private static readonly Color Skin = new(0.45f, 0.72f, 0.35f);
    private static readonly Color Belly = new(0.7f, 0.85f, 0.55f);
    private static readonly Color Eye = new(0.95f, 0.15f, 0.1f);
    private static readonly Color Gold = new(1f, 0.8f, 0.15f);

    public static void Register(App app) => app.Templates.Register(Name, Build);

    private static SceneObject Build(App app)
    {
        var root = app.CreateObject(Name);
        root.Add(new BoxCollider { Size = new Vector3(6, 11, 4), Center = new Vector3(0, 5.5f, 0) });
        root.Add(new Rigidbody { IsKinematic = true, UseGravity = false });
        root.AddComponent<Animator>();
        var life = root.AddComponent<BlowAtMainMenu_script>();
        life.topObject = Marker(app, root, "Top", 11.5f);
        life.downObject = Marker(app, root, "Down", 0f);

        var pieces = app.CreateObject("Pieces", root.Transform);
        Piece(app, pieces, "Body", MeshShape.Capsule, Skin, new Vector3(0, 3.2f, 0), new Vector3(4.4f, 3.4f, 3.6f));
        Piece(app, pieces, "Belly", MeshShape.Sphere, Belly, new Vector3(0, 3f, -1.5f), new Vector3(2.8f, 3f, 1f));
        Piece(app, pieces, "Head", MeshShape.Sphere, Skin, new Vector3(0, 7.4f, 0), new Vector3(3.8f, 3.4f, 3.4f));
        Piece(app, pieces, "EarLeft", MeshShape.Capsule, Skin, new Vector3(-1f, 10f, 0), new Vector3(0.9f, 1.6f, 0.7f));
        Piece(app, pieces, "EarRight", MeshShape.Capsule, Skin, new Vector3(1.1f, 9.8f, 0.2f), new Vector3(0.9f, 1.5f, 0.7f));
        Piece(app, pieces, "EyeLeft", MeshShape.Sphere, Eye, new Vector3(-0.8f, 7.8f, -1.5f), new Vector3(0.8f, 0.8f, 0.5f));
        Piece(app, pieces, "EyeRight", MeshShape.Sphere, Eye, new Vector3(0.8f, 7.8f, -1.5f), new Vector3(0.8f, 0.8f, 0.5f));
        Piece(app, pieces, "ArmLeft", MeshShape.Capsule, Skin, new Vector3(-2.6f, 4.2f, -0.8f), new Vector3(0.9f, 1.8f, 0.9f));
        Piece(app, pieces, "ArmRight", MeshShape.Capsule, Skin, new Vector3(2.6f, 4.2f, -0.8f), new Vector3(0.9f, 1.8f, 0.9f));
        life.PiceObj = pieces;

        var coin = app.CreateObject("Coin", root.Transform);
        coin.Transform.LocalPosition = new Vector3(0, 6f, -2.5f);
        coin.Transform.LocalScale = new Vector3(2.2f, 2.2f, 0.5f);
        coin.Add(new MeshRenderer { Shape = MeshShape.Cylinder, Color = Gold });
        coin.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // Heavy, so the thrown coin's push leaves it on screen for a moment before it falls away.
        coin.Add(new Rigidbody { Mass = 1000f, UseGravity = true });
        coin.SetActive(false);
        life.CoinObj = coin;
        return root;
    }

    private static SceneObject Marker(App app, SceneObject root, string name, float height)
    {
        var marker = app.CreateObject(name, root.Transform);
        marker.Transform.LocalPosition = new Vector3(0, height, 0);
        return marker;
    }

    /// <summary>A loose part: held still until the burst, then thrown by its impulse and pulled down by gravity.</summary>
    private static void Piece(App app, SceneObject parent, string name, MeshShape shape, Color color, Vector3 at, Vector3 size)
    {
        var piece = app.CreateObject(name, parent.Transform);
        piece.Transform.LocalPosition = at;
        piece.Transform.LocalScale = size;
        piece.Add(new MeshRenderer { Shape = shape, Color = color });
        piece.Add(new SphereCollider { Radius = 0.5f, Enabled = false });
        // Heavy for its push, so the pieces scatter across the view rather than out of it at once.
        piece.Add(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 100f });
    }

    /// <summary>"ZombieMainObj" under <paramref name="playerManager"/>: the spawner and three start points below the view.</summary>
    public static SceneObject CreateMainObject(App app, SceneObject playerManager)
    {
        var main = app.CreateObject(RabbitPopUpMainMenu.ObjectName, playerManager.Transform);
        var spawner = main.AddComponent<RabbitPopUpMainMenu>();
        var points = app.CreateObject("StartPoints", main.Transform);
        points.Transform.LocalScale = new Vector3(Scale, Scale, Scale);
        foreach (var x in new[] { -7f, 0f, 7f })
        {
            var point = app.CreateObject("StartPoint", points.Transform);
            point.Transform.LocalPosition = new Vector3(x, -36f, 0);
            spawner.StartPointList.Add(point);
        }
        return main;
    }
}
