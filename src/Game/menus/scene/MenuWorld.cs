using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The menu's 3D world: the camera rig "CameraFollow" that follows the player's character along the road,
/// the arena objects along the road under "Lvl_obj" (one per arena of the build list, at its depth, on
/// alternating sides), "RootOnlineObj" for the characters and clouds of the presence display, and four big
/// drifting clouds "CloudObj1" to "CloudObj4" round about.
/// </summary>
public static class MenuWorld
{
    public const string LvlObjectsName = "Lvl_obj";
    public const string RootOnlineName = "RootOnlineObj";
    /// <summary>Sideways distance of the arena objects from the road's middle.</summary>
    public const float ArenaSide = 4.5f;

    public static readonly Color Sky = new(0.52f, 0.74f, 0.98f);

    public sealed record Parts(SceneObject LvlObjects, SceneObject RootOnline, SceneObject[] Clouds);

    public static Parts Build(App app, IReadOnlyList<RoadArena> arenas)
    {
        var rig = app.CreateObject("CameraFollow");
        rig.Transform.Position = new Vector3(0, UpdatePlayersOnline.DefaultPositionY, 0);
        rig.AddComponent<CameraFollow_script>();
        var camera = app.CreateObject("MainCamera", rig.Transform);
        camera.Tag = "MainCamera";
        // Behind and above the character, looking down the road: the character stands over the play buttons and
        // the road runs up the screen into the haze.
        camera.Transform.LocalPosition = new Vector3(0, 5f, -8f);
        camera.Transform.LookAt(rig.Transform.Position + new Vector3(0, -0.5f, 3f));
        camera.Add(new Camera { Background = Sky, FieldOfView = 55f, FarClip = 400f });
        camera.AddComponent<MenuCameraFit>();
        camera.AddComponent<AudioListener>();
        app.CreateObject("MenuSky").Add(new MenuAtmosphere());

        var lvl = app.CreateObject(LvlObjectsName);
        for (int i = 0; i < arenas.Count; i++) ArenaObject(app, lvl.Transform, arenas[i], i % 2 == 0 ? -ArenaSide : ArenaSide);
        var root = app.CreateObject(RootOnlineName);

        var clouds = new SceneObject[4];
        (float X, float Y, float Z, float S)[] places = [(-14, 12, 18, 6), (15, 14, 30, 7), (-18, 6, 50, 8), (20, 5, 12, 5)];
        for (int i = 0; i < clouds.Length; i++)
        {
            var p = places[i];
            var c = app.Instantiate(CloudTemplates.CloudPrefix + (i + 1), new Vector3(p.X, p.Y, p.Z), Quaternion.Identity);
            c.Name = "CloudObj" + (i + 1);
            c.Transform.LocalScale = new Vector3(p.S);
            c.Add(new MainMenuFloat { GorizontalFloat = true, distanceMin = 1, distanceMax = 2, timeMin = 4, timeMax = 7 });
            clouds[i] = c;
        }
        return new Parts(lvl, root, clouds);
    }

    /// <summary>An arena object "Lvl" + n: a floating island with a little arena of blocks on it, its name board,
    /// the caption and fireworks of its reveal, and a collider to tap it that plays it offline (off until the
    /// arena choice opens).</summary>
    private static void ArenaObject(App app, Transform parent, RoadArena arena, float x)
    {
        var o = app.CreateObject(RoadArenas.ObjectPrefix + arena.Number, parent);
        o.Transform.LocalPosition = new Vector3(x, UpdatePlayersOnline.DefaultPositionY - 1.2f, arena.Depth);
        o.Transform.LocalEulerAngles = new Vector3(0, x < 0 ? 25 : -25, 0);
        o.Add(new Rigidbody { IsKinematic = true, UseGravity = false });
        o.Add(new BoxCollider { Size = new Vector3(3.6f, 2.4f, 3.6f), Center = new Vector3(0, 0.6f, 0), Enabled = false });
        o.Add(new ClickOnArenaObj { LvlName = arena.SceneName, Arena = arena });

        var grass = Part(app, o, "Grass", MeshShape.Cylinder, new Vector3(0, 0, 0), new Vector3(3.4f, 0.35f, 3.4f), ArenaBoard.OpenGrass);
        Part(app, o, "Rock", MeshShape.Cone, new Vector3(0, -0.95f, 0), new Vector3(3f, -1.6f, 3f), new Color(0.6f, 0.45f, 0.32f));
        var block = new Color(0.78f, 0.74f, 0.68f);
        (float X, float Z)[] blocks = [(-1, -1), (1, -1), (-1, 1), (1, 1), (0, 0)];
        foreach (var (bx, bz) in blocks)
            Part(app, o, "Block", MeshShape.Cube, new Vector3(bx * 0.8f, 0.45f, bz * 0.8f), new Vector3(0.55f), block);
        Part(app, o, "Bomb", MeshShape.Sphere, new Vector3(0.8f, 0.45f, 0), new Vector3(0.5f), new Color(0.15f, 0.15f, 0.2f));

        var board = GameUi.WorldLabel(app, "NameBoard", o.Transform, new Vector3(0, 2.3f, 0));
        board.SceneObject.Transform.LocalScale = new Vector3(0.018f);
        board.SceneObject.GetComponent<Canvas>()!.ReferenceResolution = new System.Numerics.Vector2(400, 80);
        board.Wrap = true;
        board.SceneObject.Add(new ArenaBoard { Arena = arena, Label = board, Grass = grass });

        var caption = GameUi.WorldLabel(app, "NewArenaText", o.Transform, new Vector3(0, 3.2f, 0));
        caption.Text = app.Localization.Get("MainMenu.NewArena");
        caption.Color = MenuWidgets.Gold;
        caption.SceneObject.Transform.LocalScale = new Vector3(0.02f);
        caption.SceneObject.SetActive(false);
        var salut = app.CreateObject("PartSystSalut", o.Transform);
        salut.Transform.LocalPosition = new Vector3(0, 2.5f, 0);
        salut.Add(new ParticleSystem { StartColor = MenuWidgets.Gold, StartSize = 0.25f, StartSpeed = 5f, StartLifetime = 1.2f, EmissionRate = 80, Gravity = 3, PlayOnAwake = true, Loop = true, ShapeRadius = 0.3f, Additive = true });
        salut.SetActive(false);
        o.Add(new NewArenaShow
        {
            Enabled = false,
            // Close in front of the menu camera, a little low, so the island fills the middle of the view.
            newLocalPosition = new Vector3(0, -0.8f, 9f),
            txtObject = caption.SceneObject,
            PartSystSalut = salut,
            SoundObj_ArenaShow = Sound(app, o, "SoundObj_ArenaShow", SoundNames.ArenaShow),
            SoundObj_Salut = Sound(app, o, "SoundObj_Salut", SoundNames.Fireworks),
        });
    }

    /// <summary>An inactive object that plays <paramref name="clip"/> when it is shown.</summary>
    private static SceneObject Sound(App app, SceneObject parent, string name, string clip)
    {
        var o = app.CreateObject(name, parent.Transform);
        o.AddComponent<AudioSource>();
        o.Add(new SoundScript { AudioClipListAtEnable = [SoundBank.Of(app).Get(clip)] });
        o.SetActive(false);
        return o;
    }

    private static MeshRenderer Part(App app, SceneObject parent, string name, MeshShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var p = app.CreateObject(name, parent.Transform);
        p.Transform.LocalPosition = position;
        p.Transform.LocalScale = scale;
        return p.Add(new MeshRenderer { Shape = shape, Color = color });
    }
}

/// <summary>On the menu camera: widens the view of a narrow window (a tall one) so the road and the arena objects
/// beside it stay in the picture; a wide window keeps the normal view.</summary>
public sealed class MenuCameraFit : Component
{
    public float NormalFov = 55f;
    public float MaxFov = 85f;
    /// <summary>The least angle across the view, in degrees.</summary>
    public float MinAcross = 70f;

    protected override void LateUpdate()
    {
        if (GetComponent<Camera>() is not { } camera) return;
        camera.FieldOfView = FovFor(App.Screen.Aspect);
    }

    /// <summary>The vertical view angle for a window of <paramref name="aspect"/> (width / height).</summary>
    public float FovFor(float aspect)
    {
        float needed = 2f * MathF.Atan(MathF.Tan(MinAcross * 0.5f * Mathf.Deg2Rad) / MathF.Max(0.1f, aspect)) * Mathf.Rad2Deg;
        return Math.Clamp(needed, NormalFov, MaxFov);
    }
}

/// <summary>The name board over an arena object: its title, and under it the GO points that open it while it is
/// not open; a closed arena's grass is grey.</summary>
public sealed class ArenaBoard : Component
{
    public static readonly Color OpenGrass = new(0.42f, 0.8f, 0.36f);
    public static readonly Color ClosedGrass = new(0.62f, 0.66f, 0.66f);

    public RoadArena? Arena;
    public UiLabel? Label;
    public MeshRenderer? Grass;
    private int _points = -1;

    protected override void Update()
    {
        if (Arena == null || Label == null) return;
        int points = OfflineArenaStart.GoPoints(App);
        if (points == _points) return;
        _points = points;
        bool open = OfflineArenaStart.IsOpen(App, Arena);
        Label.Text = open ? OfflineArenaStart.Title(App, Arena) : OfflineArenaStart.Title(App, Arena) + "\n" + OfflineArenaStart.OpensAt(App, Arena);
        Label.Color = open ? Color.White : new Color(0.85f, 0.88f, 0.95f);
        if (Grass != null) Grass.Color = open ? OpenGrass : ClosedGrass;
    }
}

/// <summary>The menu's sky and haze, set while the menu is loaded; what was set before comes back after.</summary>
public sealed class MenuAtmosphere : Component
{
    private (bool Fog, Color FogColor, float Start, float End, Color Ambient)? _before;

    protected override void OnEnable()
    {
        var s = RenderSettings.Of(App);
        _before = (s.FogEnabled, s.FogColor, s.FogStart, s.FogEnd, s.AmbientColor);
        s.FogEnabled = true;
        s.FogColor = MenuWorld.Sky;
        s.FogStart = 40f;
        s.FogEnd = 160f;
        s.AmbientColor = new Color(0.55f, 0.58f, 0.66f);
    }

    protected override void OnDisable()
    {
        if (_before is not { } b) return;
        var s = RenderSettings.Of(App);
        (s.FogEnabled, s.FogColor, s.FogStart, s.FogEnd, s.AmbientColor) = b;
        _before = null;
    }
}
