using System.Numerics;
using Cellblast.Engine;
using Raylib_cs;

namespace Cellblast.Desktop.Rendering;

/// <summary>
/// Turns an app's scene into pixels once a frame: static and resting shapes from merged batches, moving shapes one by one,
/// silhouettes of "_siluette" shapes behind walls, round shadows, particles, world labels, then the interface.
/// It reads the scene and never changes it.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    public const string SilhouetteSuffix = "_siluette";

    private readonly LightingShader _shader;
    private readonly ShapeLibrary _shapes = new();
    private readonly StaticBatches _staticBatches = new();
    private readonly StaticBatches _restingBatches = new();
    private readonly RestingShapes _restingTracker = new();
    private readonly MovingBatches _movingBatches = new();
    private readonly MovingBatches _silhouetteBatches = new();
    private readonly ShadowBatch _shadows = new();
    private readonly List<ShadowBatch.Disc> _shadowDiscs = new();
    private readonly ShapeDetail _detail = new();
    private readonly SpriteArt _sprites;
    private readonly UiPainter _ui;
    private readonly Texture2D _particle;
    private readonly FlatShader _flatShader;
    private Material _material;
    private Material _flatMaterial;
    // Made once: converting an instance method to a delegate at each frame's draw would allocate every frame.
    private readonly Func<string, Material> _materialFor, _flatMaterialFor;
    private readonly Func<MeshRenderer, int> _detailOf;

    // This frame's shapes, sorted by how they are drawn.
    private readonly List<MeshRenderer> _staticShapes = new();
    private readonly List<MeshRenderer> _looseShapes = new();
    private readonly List<MeshRenderer> _restingShapes = new();
    private readonly List<MeshRenderer> _movingShapes = new();
    private readonly List<MeshRenderer> _translucentShapes = new();
    private readonly List<MeshRenderer> _batchedShapes = new();
    private readonly List<MeshRenderer> _hiddenShapes = new();

    public SceneRenderer(FontText font)
    {
        Font = font;
        _materialFor = MaterialFor;
        _flatMaterialFor = _ => _flatMaterial;
        _detailOf = _detail.Of;
        _shader = new LightingShader();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _flatShader = new FlatShader();
        _flatMaterial = Raylib.LoadMaterialDefault();
        _flatMaterial.Shader = _flatShader.Shader;
        // The shaders sample no texture; without one Raylib binds nothing per draw, which software GL likes.
        unsafe
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
            _flatMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        }
        _sprites = new SpriteArt();
        _ui = new UiPainter(font, _sprites);
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        _particle = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public FontText Font { get; }

    /// <summary>When set, each part of a frame is timed into it.</summary>
    public DrawProfile? Profile { get; set; }
    public StaticBatches StaticBatches => _staticBatches;

    /// <summary>The moving shapes of the last frame, and their silhouettes.</summary>
    public MovingBatches MovingBatches => _movingBatches;
    public MovingBatches SilhouetteBatches => _silhouetteBatches;

    /// <summary>Shapes not marked static that have rested long enough to be merged too.</summary>
    public StaticBatches RestingBatches => _restingBatches;

    public void Draw(App app)
    {
        var cam = app.MainCamera;
        var sky = cam?.Background ?? RenderSettings.Of(app).SkyColor;
        ScreenClear.Everything(GlSpace.Color(sky with { A = 1f }));
        Profile?.Mark("clear");
        if (cam != null)
        {
            var camera3D = ToRaylib(cam);
            Raylib.BeginMode3D(camera3D);
            SetProjection(cam, app.Screen);
            DrawShapes(app, cam);
            DrawShadows(app);
            Profile?.Mark("shadows");
            DrawParticles(app, camera3D);
            Profile?.Mark("particles");
            foreach (var label in app.FindAll<TextLabel>())
                if (!label.FaceCamera && label.Enabled && !string.IsNullOrEmpty(label.Text)) WorldText.Draw(Font, label);
            Raylib.EndMode3D();
            Profile?.Mark("world text");
            DrawLabels(app, cam);
            Profile?.Mark("labels");
        }
        var ui = app.GetService<UiSystem>();
        if (ui != null)
        {
            var commands = ui.BuildDrawList();
            Profile?.Mark("interface layout");
            _ui.Draw(commands);
            Profile?.Mark("interface");
        }
        if (RenderSettings.Of(app).ShowFps) DrawFrameRate(app);
        _shapes.EndFrame();
    }

    // ---- camera ------------------------------------------------------------------------------------

    public static Camera3D ToRaylib(Engine.Camera cam)
    {
        var t = cam.Transform;
        return new Camera3D
        {
            Position = GlSpace.Point(t.Position),
            Target = GlSpace.Point(t.Position + t.Forward),
            Up = GlSpace.Point(t.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>Uses the camera's own clip distances in place of Raylib's defaults.</summary>
    private static void SetProjection(Engine.Camera cam, Engine.Screen screen)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixPerspective(cam.FieldOfView * Mathf.Deg2Rad, screen.Aspect, MathF.Max(0.01f, cam.NearClip),
            MathF.Max(cam.NearClip + 1f, cam.FarClip)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    // ---- shapes ------------------------------------------------------------------------------------

    private void DrawShapes(App app, Engine.Camera cam)
    {
        _staticShapes.Clear();
        _looseShapes.Clear();
        _movingShapes.Clear();
        _restingShapes.Clear();
        _translucentShapes.Clear();
        foreach (var r in app.FindAll<MeshRenderer>())
        {
            if (!r.Enabled) continue;
            if (r.Color.A < 1f) _translucentShapes.Add(r);
            else if (r.Static) _staticShapes.Add(r);
            else _looseShapes.Add(r);
        }
        _restingTracker.Split(_looseShapes, _restingShapes, _movingShapes);
        // Silhouettes need their own draw, so those shapes are never merged.
        for (int i = _restingShapes.Count - 1; i >= 0; i--)
            if (IsSilhouette(_restingShapes[i]))
            {
                _movingShapes.Add(_restingShapes[i]);
                _restingShapes.RemoveAt(i);
            }
        _shader.SetLights(app, cam.Transform.Position);
        _staticBatches.Update(_staticShapes);
        _restingBatches.Update(_restingShapes);
        var glEye = GlSpace.Point(cam.Transform.Position);
        Profile?.Mark("sorting");
        DrawBatches(_staticBatches, glEye);
        Profile?.Mark("static");
        DrawBatches(_restingBatches, glEye);
        Profile?.Mark("resting");
        // Mirrored shapes turn their faces inside out, so they are drawn alone with the other face culled.
        _batchedShapes.Clear();
        foreach (var r in _movingShapes)
        {
            if (r.Transform.LocalToWorld.GetDeterminant() < 0) DrawOne(r);
            else _batchedShapes.Add(r);
        }
        SetColor(ref _material, Raylib_cs.Color.White);
        SetColor(ref _flatMaterial, Raylib_cs.Color.White);
        _detail.Frame(cam, app.Screen);
        _movingBatches.Draw(_batchedShapes, ShapeColor, _materialFor, _detailOf);
        Profile?.Mark("moving");

        var eye = cam.Transform.Position;
        _translucentShapes.Sort((a, b) => Vector3.DistanceSquared(b.Transform.Position, eye).CompareTo(Vector3.DistanceSquared(a.Transform.Position, eye)));
        Rlgl.DisableDepthMask();
        foreach (var r in _translucentShapes) DrawOne(r);
        Rlgl.EnableDepthMask();
        Profile?.Mark("translucent");

        DrawSilhouettes(app, cam);
        Profile?.Mark("silhouettes");
    }

    private void DrawBatches(StaticBatches batches, Vector3 glEye)
    {
        foreach (var b in batches.Batches)
        {
            if (StaticBatches.SeenFromBehind(b, glEye)) continue;
            var material = MaterialFor(b.Material);
            SetColor(ref material, Raylib_cs.Color.White);
            b.Shape.Draw(material, Matrix4x4.Identity);
        }
    }

    private static bool IsSilhouette(MeshRenderer r) => r.Material.EndsWith(SilhouetteSuffix, StringComparison.Ordinal);

    private void DrawOne(MeshRenderer r, Raylib_cs.Color? flatColor = null)
    {
        var shape = _shapes.Get(r);
        if (shape == null) return;
        var m = r.Transform.LocalToWorld;
        bool mirrored = m.GetDeterminant() < 0;
        var material = flatColor != null ? _flatMaterial : MaterialFor(r.Material);
        if (mirrored) Rlgl.SetCullFace(0);
        SetColor(ref material, flatColor ?? GlSpace.Color(r.Color));
        shape.Draw(material, GlSpace.Model(m));
        if (mirrored) Rlgl.SetCullFace(1);
    }

    /// <summary>Shapes with a "_siluette" material show as a flat see-through colour where something hides them.
    /// Only the shapes that something may hide are drawn again for it: those a line from the eye to their middle or
    /// to a corner of their box meets another object's collider on the way (what is only in front of itself, or
    /// hidden by nothing, gets no second draw).</summary>
    private void DrawSilhouettes(App app, Engine.Camera cam)
    {
        if (!DepthFunction.Available) return;
        _hiddenShapes.Clear();
        var eye = cam.Transform.Position;
        foreach (var r in _movingShapes)
            if (IsSilhouette(r) && MayBeHidden(app, r, eye, points: _detail.Of(r) == ShapeDetail.Coarsest ? 1 : SamplePoints.Length))
                _hiddenShapes.Add(r);
        Profile?.Mark("silhouette tests");
        if (_hiddenShapes.Count == 0) return;
        Rlgl.DisableDepthMask();
        DepthFunction.Behind();
        // Drawn the way the shapes themselves were (alone when mirrored, else batched), so that where nothing is in
        // front the depths match exactly and nothing shows.
        _batchedShapes.Clear();
        foreach (var r in _hiddenShapes)
        {
            if (r.Transform.LocalToWorld.GetDeterminant() < 0) DrawOne(r, SilhouetteColor(r));
            else _batchedShapes.Add(r);
        }
        SetColor(ref _flatMaterial, Raylib_cs.Color.White);
        _silhouetteBatches.Draw(_batchedShapes, SilhouetteColor, _flatMaterialFor, _detailOf);
        DepthFunction.Normal();
        Rlgl.EnableDepthMask();
    }

    private static Raylib_cs.Color ShapeColor(MeshRenderer r) => GlSpace.Color(r.Color);

    private static Raylib_cs.Color SilhouetteColor(MeshRenderer r) =>
        GlSpace.Color(Engine.Color.Lerp(r.Color, Engine.Color.White, 0.35f) with { A = 0.55f });

    /// <summary>The unit box's middle and corners, pulled in a little so they lie on or inside the shape's box.</summary>
    private static readonly Vector3[] SamplePoints = BoxSamples();

    private static Vector3[] BoxSamples()
    {
        var points = new List<Vector3> { Vector3.Zero };
        foreach (int x in new[] { -1, 1 })
        foreach (int y in new[] { -1, 1 })
        foreach (int z in new[] { -1, 1 })
            points.Add(new Vector3(x, y, z) * 0.45f);
        return points.ToArray();
    }

    /// <summary>Tests the first <paramref name="points"/> sample points: a shape a few pixels across (an eye, a claw)
    /// is asked about its middle only.</summary>
    private static bool MayBeHidden(App app, MeshRenderer r, Vector3 eye, int points)
    {
        var m = r.Transform.LocalToWorld;
        var own = r.Transform.Root;
        for (int i = 0; i < points; i++)
        {
            var p = Vector3.Transform(SamplePoints[i], m);
            var to = p - eye;
            float d = to.Length();
            if (d < 1e-4f) continue;
            if (app.Physics.Raycast(new Engine.Ray(eye, to / d), out var hit, d, Layers.All, QueryTriggers.Ignore) && hit.Collider.Transform.Root != own)
                return true;
        }
        return false;
    }

    private static bool IsEmissive(string material) =>
        material.Contains("glow", StringComparison.OrdinalIgnoreCase) || material.Contains("fire", StringComparison.OrdinalIgnoreCase) ||
        material.Contains("unlit", StringComparison.OrdinalIgnoreCase);

    /// <summary>Emissive materials are drawn unlit, everything else in the scene's light.</summary>
    private Material MaterialFor(string material) => IsEmissive(material) ? _flatMaterial : _material;

    private static unsafe void SetColor(ref Material material, Raylib_cs.Color c) => material.Maps[(int)MaterialMapIndex.Albedo].Color = c;

    // ---- shadows -----------------------------------------------------------------------------------

    private void DrawShadows(App app)
    {
        var casters = app.FindAll<ShadowCaster>();
        if (casters.Count == 0) return;
        float strength = RenderSettings.Of(app).ShadowStrength;
        _shadowDiscs.Clear();
        foreach (var s in casters)
        {
            if (!s.Enabled || !s.HasGround) continue;
            float lift = MathF.Max(0, s.Height);
            float fade = 1f - Mathf.Clamp01(lift / MathF.Max(0.01f, s.FadeHeight));
            if (fade <= 0) continue;
            float radius = s.Radius * (0.7f + 0.3f * fade);
            _shadowDiscs.Add(new ShadowBatch.Disc(GlSpace.Point(s.GroundPoint + new Vector3(0, 0.02f, 0)), radius, (byte)(255 * strength * fade)));
        }
        if (_shadowDiscs.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        SetColor(ref _flatMaterial, Raylib_cs.Color.White);
        _shadows.Draw(_shadowDiscs, _flatMaterial);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // ---- particles ---------------------------------------------------------------------------------

    private void DrawParticles(App app, Camera3D camera)
    {
        var systems = app.FindAll<Engine.ParticleSystem>();
        if (systems.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var additive in new[] { false, true })
        {
            if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
            foreach (var ps in systems)
            {
                if (ps.Additive != additive || ps.ParticleCount == 0) continue;
                foreach (var p in ps.Particles)
                {
                    float size = ps.SizeOf(p);
                    if (size <= 0.001f) continue;
                    var c = p.Color with { A = p.Color.A * (1f - p.Progress * p.Progress) };
                    Raylib.DrawBillboard(camera, _particle, GlSpace.Point(p.Position), size, GlSpace.Color(c));
                }
            }
            if (additive) Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    // ---- world labels --------------------------------------------------------------------------------

    private void DrawLabels(App app, Engine.Camera cam)
    {
        var labels = app.FindAll<TextLabel>();
        if (labels.Count == 0) return;
        float tan = MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad);
        // Far labels first, so near ones cover them.
        foreach (var label in labels.OrderByDescending(l => cam.WorldToScreenPoint(l.Transform.Position).Z))
        {
            if (!label.Enabled || !label.FaceCamera || string.IsNullOrEmpty(label.Text)) continue;
            var p = cam.WorldToScreenPoint(label.Transform.Position);
            if (p.Z <= cam.NearClip) continue;
            float size = label.FontSize * app.Screen.Height / (2f * tan * p.Z);
            if (size < 3f) continue;
            var lines = label.Text.Split('\n');
            float lineHeight = size * FontText.LineHeight;
            float y = app.Screen.Height - p.Y - lines.Length * lineHeight / 2;
            foreach (var line in lines)
            {
                float w = Font.LineWidth(line, size);
                float x = label.Align switch
                {
                    TextAlign.Left => p.X,
                    TextAlign.Right => p.X - w,
                    _ => p.X - w / 2,
                };
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                if (label.Outline is { } o)
                    Font.DrawOutlined(line, at, size, GlSpace.Color(label.Color), GlSpace.Color(o), MathF.Max(1f, size * 0.06f));
                else
                    Font.Draw(line, at, size, GlSpace.Color(label.Color));
                y += lineHeight;
            }
        }
    }

    /// <summary>Frames a second (Raylib's average over the last half second) and the last frame's time, top left,
    /// sized to the window so it stays readable in tall and wide windows alike.</summary>
    private void DrawFrameRate(App app)
    {
        float size = MathF.Max(14f, MathF.Min(app.Screen.Width, app.Screen.Height) / 36f);
        var text = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Raylib.GetFPS()} fps  {Raylib.GetFrameTime() * 1000f:0.0} ms");
        Font.DrawOutlined(text, new Vector2(MathF.Round(size * 0.5f), MathF.Round(size * 0.4f)), size,
            Raylib_cs.Color.White, new Raylib_cs.Color(0, 0, 0, 200), MathF.Max(1f, size * 0.08f));
    }

    public void Dispose()
    {
        _staticBatches.Dispose();
        _restingBatches.Dispose();
        _movingBatches.Dispose();
        _silhouetteBatches.Dispose();
        _shadows.Dispose();
        _shapes.Dispose();
        _sprites.Dispose();
        Raylib.UnloadTexture(_particle);
        _shader.Dispose();
        _flatShader.Dispose();
    }
}
