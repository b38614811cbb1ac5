/*
 * Fills an app with a ready arena when the scene registered under Name is built. Build runs once
 * and creates the camera, blocks, bombs, character, fire and floor text, with Block and Bomb
 * making the repeated pieces and Interface the widgets. After that, the motion coded here comes
 * from two private components: DemoWalker moves the character and DemoBurst adds sparks to the
 * fire. Cells lie on whole x and z coordinates, with the floor's top at y = 0.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Desktop.Scenes;

/// <summary>
/// A stand-in arena that shows everything the renderer draws, until the game's own scenes are registered:
/// a floor and walls of blocks, pillars, crates, bombs, a walking character with its shadow, silhouette and
/// name, fire particles, a point light and a small interface.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";
    /// <summary>
    /// Both sizes are odd, so the last column (12) and row (10) are even and the pillars on even
    /// cells keep the same spacing from every wall. DemoWalker's route has its corners written out
    /// for this size and must change with it.
    /// </summary>
    public const int Width = 13, Depth = 11;

    public static void Register(App app) => app.Scenes.Add(Name, Build);

    public static void Build(App app)
    {
        var settings = RenderSettings.Of(app);
        settings.FogEnabled = false;

        // Cells are centred on whole numbers from 0, so the middle is (6, 0, 5).
        var center = new Vector3((Width - 1) / 2f, 0, (Depth - 1) / 2f);
        var camObj = app.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Transform.Rotation = VectorMath.Euler(55f, 45f, 0f);
        // The rotation must be set first, because Forward is read from it. Stepping back 17 units
        // along the view puts the arena's middle in the centre of the picture.
        camObj.Transform.Position = center - camObj.Transform.Forward * 17f;
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50f;

        var grassA = new Color(0.45f, 0.8f, 0.35f);
        var grassB = new Color(0.5f, 0.86f, 0.4f);
        var wall = new Color(0.55f, 0.62f, 0.75f);
        var pillar = new Color(0.95f, 0.75f, 0.35f);
        var crate = new Color(0.9f, 0.5f, 0.3f);

        for (int x = 0; x < Width; x++)
        for (int z = 0; z < Depth; z++)
        {
            // A unit cube centred at -0.5 has its top at 0, so blocks centred at 0.5 stand on the
            // floor. The parity of x + z gives the checkerboard.
            Block(app, $"Floor_{x}_{z}", new Vector3(x, -0.5f, z), (x + z) % 2 == 0 ? grassA : grassB);
            bool border = x == 0 || z == 0 || x == Width - 1 || z == Depth - 1;
            // The order of the tests matters: border cells with even coordinates become walls, not
            // pillars, and crates get only what is left. The crate formula is a fixed scatter, the
            // same on each run: cell (5, 5) gives 50, divisible by 5, so it holds a crate. The
            // corner below 4 in both directions, where the character starts, is kept free of them.
            if (border) Block(app, $"Wall_{x}_{z}", new Vector3(x, 0.5f, z), wall);
            else if (x % 2 == 0 && z % 2 == 0) Block(app, $"Pillar_{x}_{z}", new Vector3(x, 0.5f, z), pillar);
            else if ((x * 7 + z * 3) % 5 == 0 && !(x < 4 && z < 4)) Block(app, $"Crate_{x}_{z}", new Vector3(x, 0.5f, z), crate, 0.9f);
        }
        // A tower on the near wall hides the character now and then, to show its silhouette.
        for (int x = 5; x <= 6; x++)
        for (int y = 1; y < 3; y++) Block(app, $"Tower_{x}_{y}", new Vector3(x, 0.5f + y, 0), wall);

        Bomb(app, new Vector3(3, 0.4f, 1));
        Bomb(app, new Vector3(7, 0.4f, 5));

        // The root carries the movement and the shadow, while the visible parts are its children
        // and follow it. The body's scale is on the Body object alone, so it does not stretch the
        // eyes or the name.
        var walker = app.CreateObject("Player_demo");
        walker.Transform.Position = new Vector3(1, 0.5f, 1);
        walker.AddComponent<DemoWalker>();
        walker.AddComponent<ShadowCaster>();
        var body = app.CreateObject("Body", walker.Transform);
        body.Transform.LocalScale = new Vector3(0.7f, 0.5f, 0.7f);
        var bodyR = body.AddComponent<MeshRenderer>();
        bodyR.Shape = MeshShape.Capsule;
        bodyR.Color = new Color(0.25f, 0.55f, 1f);
        // The silhouette is asked for through the material's name, joined from the base name and
        // the renderer's own suffix constant.
        bodyR.Material = "player" + Rendering.SceneRenderer.SilhouetteSuffix;
        // The side mirrors the eyes to x = -0.14 and 0.14. Their positive z puts them on the
        // front, the side that DemoWalker turns towards its target.
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = app.CreateObject("Eye", walker.Transform);
            eye.Transform.LocalPosition = new Vector3(0.14f * side, 0.2f, 0.3f);
            eye.Transform.LocalScale = new Vector3(0.18f);
            eye.AddComponent<MeshRenderer>().Shape = MeshShape.Sphere;
        }
        var label = app.CreateObject("Name", walker.Transform);
        label.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        var text = label.AddComponent<TextLabel>();
        text.Text = "Игрок 1";
        text.FontSize = 0.45f;

        var fire = app.CreateObject("Fire");
        fire.Transform.Position = new Vector3(9, 0.4f, 7);
        var ps = fire.AddComponent<ParticleSystem>();
        ps.StartColor = new Color(0.9f, 0.35f, 0.05f, 0.8f);
        ps.StartSize = 0.6f;
        ps.StartSpeed = 1.2f;
        ps.StartLifetime = 0.8f;
        // At 40 particles a second living 0.8 seconds each, about 32 are alive at a time, besides
        // the bursts.
        ps.EmissionRate = 40f;
        ps.Gravity = -0.15f;
        ps.ShapeRadius = 0.35f;
        ps.Additive = true;
        ps.Loop = true;
        ps.Play();
        // Must sit on the same object as the particle system, which DemoBurst looks up there
        // without a null check.
        fire.AddComponent<DemoBurst>();
        var glow = fire.AddComponent<Light>();
        glow.Type = LightType.Point;
        glow.Color = new Color(1f, 0.6f, 0.2f);
        glow.Intensity = 1.2f;
        glow.Range = 4f;

        var floorText = app.CreateObject("ArenaName");
        // Slightly above the floor's top at y = 0, so the text and the floor do not fight over the
        // same depth.
        floorText.Transform.Position = new Vector3(5f, 0.02f, 3f);
        // The 90 degree pitch lays the text flat, and the 45 degree yaw matches the camera's, so
        // it reads upright on screen.
        floorText.Transform.Rotation = VectorMath.Euler(90f, 45f, 0f);
        var painted = floorText.AddComponent<TextLabel>();
        painted.Text = "СТАРТ";
        painted.FontSize = 0.6f;
        painted.FaceCamera = false;
        painted.Outline = null;
        painted.Color = new Color(1f, 1f, 1f, 0.85f);

        Interface(app);
    }

    private static void Block(App app, string name, Vector3 position, Color color, float size = 1f)
    {
        var o = app.CreateObject(name);
        o.Transform.Position = position;
        // A size under 1 leaves a gap all round, as the position stays the centre: a crate of 0.9
        // at height 0.5 has its base at 0.05.
        o.Transform.LocalScale = new Vector3(size);
        var r = o.AddComponent<MeshRenderer>();
        r.Color = color;
        r.Static = true;
    }

    private static void Bomb(App app, Vector3 position)
    {
        var o = app.CreateObject("Bomb");
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(0.75f);
        var body = o.AddComponent<MeshRenderer>();
        body.Shape = MeshShape.Sphere;
        body.Color = new Color(0.15f, 0.15f, 0.22f);
        o.AddComponent<ShadowCaster>().Radius = 0.5f;
        var fuse = app.CreateObject("Fuse", o.Transform);
        // The fuse is a child, so the bomb's scale of 0.75 applies to it too: 0.55 here is about
        // 0.41 in the world.
        fuse.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        fuse.Transform.LocalScale = new Vector3(0.18f, 0.12f, 0.18f);
        var fr = fuse.AddComponent<MeshRenderer>();
        fr.Shape = MeshShape.Cylinder;
        fr.Color = new Color(1f, 0.85f, 0.3f);
        fr.Material = "glow";
    }

    /// <summary>Walks the character round the free lane inside the walls.</summary>
    private sealed class DemoWalker : Component
    {
        /// <summary>
        /// The character is created at the first point, so the first target is the second one. A
        /// lap is 10 + 8 + 10 + 8 = 36 units, about 12 seconds at 3 units a second.
        /// </summary>
        private static readonly Vector3[] Route = { new(1, 0.5f, 1), new(11, 0.5f, 1), new(11, 0.5f, 9), new(1, 0.5f, 9) };
        private int _next = 1;

        protected override void Update()
        {
            var target = Route[_next];
            var pos = Transform.Position;
            var step = VectorMath.MoveTowards(pos, target, 3f * App.Time.DeltaTime);
            var dir = target - pos;
            // At the target the direction is almost zero and gives no heading, so the last
            // rotation is kept.
            if (dir.LengthSquared() > 1e-6f) Transform.Rotation = VectorMath.LookRotation(dir);
            // The absolute sine turns each half wave into a hop, one about every 0.35 seconds (pi
            // / 9), with the height between 0.5 and 0.62.
            float hop = MathF.Abs(MathF.Sin((float)App.Time.Time * 9f)) * 0.12f;
            Transform.Position = new Vector3(step.X, 0.5f + hop, step.Z);
            // Arrival is tested in x and z only, since the hop keeps the height away from the
            // target's. The remainder leads from the last corner back to the first.
            if (Vector2.Distance(new Vector2(step.X, step.Z), new Vector2(target.X, target.Z)) < 0.01f) _next = (_next + 1) % Route.Length;
        }
    }

    /// <summary>A burst of sparks in a second colour every second.</summary>
    private sealed class DemoBurst : Component
    {
        /// <summary>
        /// Starts at 0, so the first burst comes on the first update.
        /// </summary>
        private float _wait;

        protected override void Update()
        {
            _wait -= App.Time.DeltaTime;
            if (_wait > 0) return;
            _wait = 1f;
            var ps = GetComponent<ParticleSystem>()!;
            // Twelve steps of 0.52 radians make 6.24, nearly a full turn, so the sparks form a
            // ring. The factor 0.5 applies to the whole vector: radius 0.5, height 0.3.
            for (int i = 0; i < 12; i++)
                ps.EmitOne(Transform.Position + new Vector3(MathF.Cos(i * 0.52f), 0.6f, MathF.Sin(i * 0.52f)) * 0.5f, new Color(1f, 0.95f, 0.5f));
        }
    }

    /// <summary>A top bar, a bomb counter, a stick pad and a bomb button, made of the interface's widgets.</summary>
    private static void Interface(App app)
    {
        var canvas = app.CreateObject("Canvas").AddComponent<Canvas>();
        // Gives a new object its layout and hangs it on the canvas unless a parent is passed. The
        // caller then adds the widget itself to the returned object.
        SceneObject Place(string name, Anchor anchor, Vector2 offset, Vector2 size, SceneObject? parent = null)
        {
            var o = app.CreateObject(name, (parent ?? canvas.SceneObject).Transform);
            o.AddComponent<RectLayout>().Place(anchor, offset, size);
            return o;
        }

        // Offsets lead inwards from the anchor: y is negative from the top and positive from the
        // bottom, x negative from the right.
        var bar = Place("TopBar", Anchor.Top, new Vector2(0, -40), new Vector2(440, 56)).AddComponent<UiPanel>();
        bar.Color = new Color(0.1f, 0.15f, 0.3f, 0.75f);
        bar.CornerRadius = 18;
        bar.Outline = Color.White;
        bar.OutlineWidth = 3;
        var title = Place("Title", Anchor.Center, Vector2.Zero, new Vector2(440, 56), bar.SceneObject).AddComponent<UiLabel>();
        title.Text = "<color=#FFEB04>Cellblast</color> демо";
        title.FontSize = 34;
        title.Shadow = new Color(0, 0, 0, 0.6f);

        var icon = Place("BombIcon", Anchor.TopLeft, new Vector2(52, -52), new Vector2(64, 64)).AddComponent<UiImage>();
        icon.Sprite = "bomb";
        icon.Color = new Color(0.2f, 0.2f, 0.3f);
        var count = Place("BombCount", Anchor.TopLeft, new Vector2(130, -52), new Vector2(80, 64)).AddComponent<UiLabel>();
        count.Text = "x3";
        count.FontSize = 36;
        count.Align = TextAlign.Left;
        count.Shadow = Color.Black;

        var pad = Place("StickPad", Anchor.BottomLeft, new Vector2(120, 120), new Vector2(160, 160)).AddComponent<UiImage>();
        pad.Shape = ImageShape.Circle;
        pad.Color = new Color(1, 1, 1, 0.25f);
        pad.Outline = Color.White;
        pad.OutlineWidth = 4;
        var arrow = Place("ArorowUp", Anchor.Top, new Vector2(0, -10), new Vector2(50, 50), pad.SceneObject).AddComponent<UiImage>();
        arrow.Sprite = "arrow";
        arrow.Color = new Color(1, 1, 1, 0.8f);

        var button = Place("BombButton", Anchor.BottomRight, new Vector2(-105, 105), new Vector2(130, 130)).AddComponent<UiImage>();
        button.Shape = ImageShape.Circle;
        button.Color = new Color(1f, 0.45f, 0.25f, 0.9f);
        // Same size and shape as the button and centred on it, so the radial fill darkens 30% of
        // the button's face.
        var recharge = Place("Recharge", Anchor.Center, Vector2.Zero, new Vector2(130, 130), button.SceneObject).AddComponent<UiImage>();
        recharge.Shape = ImageShape.Circle;
        recharge.Fill = ImageFill.Radial;
        recharge.FillAmount = 0.3f;
        recharge.Color = new Color(0, 0, 0, 0.35f);
        var bomb = Place("Icon", Anchor.Center, Vector2.Zero, new Vector2(80, 80), button.SceneObject).AddComponent<UiImage>();
        bomb.Sprite = "bomb";
    }
}
