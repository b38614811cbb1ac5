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
    public const int Width = 13, Depth = 11;

    public static void Register(App app) => app.Scenes.Add(Name, Build);

    public static void Build(App app)
    {
        var settings = RenderSettings.Of(app);
        settings.FogEnabled = false;

        var center = new Vector3((Width - 1) / 2f, 0, (Depth - 1) / 2f);
        var camObj = app.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Transform.Rotation = VectorMath.Euler(55f, 45f, 0f);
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
            Block(app, $"Floor_{x}_{z}", new Vector3(x, -0.5f, z), (x + z) % 2 == 0 ? grassA : grassB);
            bool border = x == 0 || z == 0 || x == Width - 1 || z == Depth - 1;
            if (border) Block(app, $"Wall_{x}_{z}", new Vector3(x, 0.5f, z), wall);
            else if (x % 2 == 0 && z % 2 == 0) Block(app, $"Pillar_{x}_{z}", new Vector3(x, 0.5f, z), pillar);
            else if ((x * 7 + z * 3) % 5 == 0 && !(x < 4 && z < 4)) Block(app, $"Crate_{x}_{z}", new Vector3(x, 0.5f, z), crate, 0.9f);
        }
        // A tower on the near wall hides the character now and then, to show its silhouette.
        for (int x = 5; x <= 6; x++)
        for (int y = 1; y < 3; y++) Block(app, $"Tower_{x}_{y}", new Vector3(x, 0.5f + y, 0), wall);

        Bomb(app, new Vector3(3, 0.4f, 1));
        Bomb(app, new Vector3(7, 0.4f, 5));

        var walker = app.CreateObject("Player_demo");
        walker.Transform.Position = new Vector3(1, 0.5f, 1);
        walker.AddComponent<DemoWalker>();
        walker.AddComponent<ShadowCaster>();
        var body = app.CreateObject("Body", walker.Transform);
        body.Transform.LocalScale = new Vector3(0.7f, 0.5f, 0.7f);
        var bodyR = body.AddComponent<MeshRenderer>();
        bodyR.Shape = MeshShape.Capsule;
        bodyR.Color = new Color(0.25f, 0.55f, 1f);
        bodyR.Material = "player" + Rendering.SceneRenderer.SilhouetteSuffix;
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
        ps.StartColor = new Color(1f, 0.55f, 0.15f);
        ps.StartSize = 0.6f;
        ps.StartSpeed = 1.2f;
        ps.StartLifetime = 0.8f;
        ps.EmissionRate = 40f;
        ps.Gravity = -0.15f;
        ps.ShapeRadius = 0.35f;
        ps.Additive = true;
        ps.Loop = true;
        ps.Play();
        fire.AddComponent<DemoBurst>();
        var glow = fire.AddComponent<Light>();
        glow.Type = LightType.Point;
        glow.Color = new Color(1f, 0.6f, 0.2f);
        glow.Intensity = 1.2f;
        glow.Range = 4f;

        app.SetService<IUiDrawSource>(new DemoInterface(app));
    }

    private static void Block(App app, string name, Vector3 position, Color color, float size = 1f)
    {
        var o = app.CreateObject(name);
        o.Transform.Position = position;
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
        private static readonly Vector3[] Route = { new(1, 0.5f, 1), new(11, 0.5f, 1), new(11, 0.5f, 9), new(1, 0.5f, 9) };
        private int _next = 1;

        protected override void Update()
        {
            var target = Route[_next];
            var pos = Transform.Position;
            var step = VectorMath.MoveTowards(pos, target, 3f * App.Time.DeltaTime);
            var dir = target - pos;
            if (dir.LengthSquared() > 1e-6f) Transform.Rotation = VectorMath.LookRotation(dir);
            float hop = MathF.Abs(MathF.Sin((float)App.Time.Time * 9f)) * 0.12f;
            Transform.Position = new Vector3(step.X, 0.5f + hop, step.Z);
            if (Vector2.Distance(new Vector2(step.X, step.Z), new Vector2(target.X, target.Z)) < 0.01f) _next = (_next + 1) % Route.Length;
        }
    }

    /// <summary>A burst of sparks in a second colour every second.</summary>
    private sealed class DemoBurst : Component
    {
        private float _wait;

        protected override void Update()
        {
            _wait -= App.Time.DeltaTime;
            if (_wait > 0) return;
            _wait = 1f;
            var ps = GetComponent<ParticleSystem>()!;
            for (int i = 0; i < 12; i++)
                ps.EmitOne(Transform.Position + new Vector3(MathF.Cos(i * 0.52f), 0.6f, MathF.Sin(i * 0.52f)) * 0.5f, new Color(1f, 0.95f, 0.5f));
        }
    }

    /// <summary>A top bar, a bomb counter and a stick pad, to show the interface drawing.</summary>
    private sealed class DemoInterface : IUiDrawSource
    {
        private readonly App _app;

        public DemoInterface(App app) => _app = app;

        public IReadOnlyList<UiDrawCommand> GetDrawCommands()
        {
            float w = _app.Screen.Width, h = _app.Screen.Height;
            var white = Color.White;
            return new UiDrawCommand[]
            {
                new UiRect(new PixelRect(w / 2 - 220, 12, 440, 56), new Color(0.1f, 0.15f, 0.3f, 0.75f), 18, white, 3),
                new UiText(new PixelRect(w / 2 - 220, 12, 440, 56),
                    new[] { new TextRun("Cellblast ", Color.Yellow), new TextRun("демо", white) }, 34, TextAlign.Center, false, true,
                    new Color(0, 0, 0, 0.6f)),
                new UiSprite(new PixelRect(20, 20, 64, 64), "bomb", new Color(0.2f, 0.2f, 0.3f)),
                new UiText(new PixelRect(92, 20, 80, 64), new[] { new TextRun("x3", white) }, 36, TextAlign.Left, false, true, Color.Black),
                new UiCircle(new System.Numerics.Vector2(120, h - 120), 80, new Color(1, 1, 1, 0.25f), white, 4),
                new UiSprite(new PixelRect(95, h - 225, 50, 50), "arrow", new Color(1, 1, 1, 0.8f)),
                new UiRect(new PixelRect(w - 170, h - 170, 130, 130), new Color(1f, 0.45f, 0.25f, 0.9f), 65),
                new UiSprite(new PixelRect(w - 145, h - 145, 80, 80), "bomb", white),
            };
        }
    }
}
