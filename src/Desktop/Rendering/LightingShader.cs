/*
 * Lights the scene's shapes with a vertex shader whose result the fragment shader only
 * interpolates. The constructor compiles the program and looks up the uniform locations once;
 * SetLights then fills those uniforms from the scene, and they hold for later draws until it is
 * called again. It must therefore run before the frame's lit shapes are drawn. Positions and
 * directions pass through GlSpace.Point first, because the shader compares them with vertices
 * already in mirrored space. The transform matrices and the material colour are not set here:
 * Raylib fills them at each mesh draw by their standard names.
 */
using System.Numerics;
using Cellblast.Engine;
using Raylib_cs;

namespace Cellblast.Desktop.Rendering;

/// <summary>
/// The soft, bright light of the arenas: ambient, a sky/ground hemisphere, one wrapped sun, up to
/// <see cref="MaxPointLights"/> point lights, a faint rim and optional fog. Unlit draws use <see cref="FlatShader"/>.
/// </summary>
public sealed class LightingShader : IDisposable
{
    /// <summary>
    /// The light arrays in the vertex shader are sized 8 by hand. Change both together, because
    /// pointCount can reach this number and the shader's loop indexes the arrays up to it.
    /// </summary>
    public const int MaxPointLights = 8;

    // Light is worked out per vertex: the arenas are flat-faced blocks, where that looks the same as per pixel,
    // and software GL spends its time filling pixels.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPos;
        uniform int pointCount;
        uniform vec3 pointPos[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 fragColor;
        invariant gl_Position;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            vec4 base = colDiffuse * vertexColor;
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 light = ambient + mix(groundColor, skyColor, n.y * 0.5 + 0.5) * 0.35;
            light += sunColor * max((dot(n, -sunDir) + 0.3) / 1.3, 0.0);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 toLight = pointPos[i] - position;
                float dist = length(toLight);
                float fade = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * fade * fade * max(dot(n, toLight / max(dist, 0.0001)), 0.0);
            }
            vec3 toEye = normalize(viewPos - position);
            vec3 c = base.rgb * light + vec3(pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.12);
            if (fogOn == 1)
            {
                float f = clamp((length(viewPos - position) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                c = mix(c, fogColor, f);
            }
            fragColor = vec4(c, base.a);
        }
        """;

    /// <summary>
    /// Samples no texture, so a texture set on the material has no effect on these draws.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly int _sunDir, _sunColor, _ambient, _sky, _ground, _viewPos, _pointCount, _pointPos, _pointColor,
        _pointRange, _fogOn, _fogColor, _fogRange;

    public LightingShader()
    {
        // Needs an open window, since compiling takes an OpenGL context.
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _sunDir = Loc("sunDir");
        _sunColor = Loc("sunColor");
        _ambient = Loc("ambient");
        _sky = Loc("skyColor");
        _ground = Loc("groundColor");
        _viewPos = Loc("viewPos");
        _pointCount = Loc("pointCount");
        _pointPos = Loc("pointPos");
        _pointColor = Loc("pointColor");
        _pointRange = Loc("pointRange");
        _fogOn = Loc("fogOn");
        _fogColor = Loc("fogColor");
        _fogRange = Loc("fogRange");
    }

    public Shader Shader { get; }
    public bool IsValid => Raylib.IsShaderValid(Shader);

    /// <summary>Sets this frame's light from the scene's lights and the app's render settings.</summary>
    public void SetLights(App app, Vector3 cameraWorldPosition)
    {
        var s = RenderSettings.Of(app);
        var lights = app.FindAll<Light>().Where(l => l.Enabled).ToList();
        // The first enabled directional light is the sun and further ones are ignored; without
        // one, the render settings supply both direction and colour.
        var sun = lights.FirstOrDefault(l => l.Type == LightType.Directional);
        var sunDir = sun != null ? sun.Transform.Forward : s.SunDirection;
        var sunColor = sun != null ? Rgb(sun.Color) * sun.Intensity : Rgb(s.SunColor) * s.SunIntensity;
        // This is the way the light travels, which the shader negates to face the sun. Its wrap
        // carries light past the edge: a face side-on to the sun still gets (0 + 0.3) / 1.3, about
        // 0.23, and light ends where the dot product falls to -0.3.
        Set(_sunDir, GlSpace.Point(Vector3.Normalize(sunDir)));
        Set(_sunColor, sunColor);
        Set(_ambient, Rgb(s.AmbientColor));
        Set(_sky, Rgb(s.SkyColor));
        Set(_ground, Rgb(s.GroundColor));
        // The eye position drives both the rim light and the fog distance.
        Set(_viewPos, GlSpace.Point(cameraWorldPosition));

        // Keeps the lights nearest the camera, not nearest each shape: of twelve, the four
        // farthest add nothing anywhere. Range must be above zero because the shader divides by
        // it. The fade is squared, so a light of range 10 gives a face turned to it at distance 5
        // a quarter of its colour.
        var points = lights.Where(l => l.Type == LightType.Point && l.Range > 0 && l.Intensity > 0)
            .OrderBy(l => Vector3.DistanceSquared(l.Transform.Position, cameraWorldPosition)).Take(MaxPointLights).ToArray();
        // The arrays have full length whatever the number of lights; slots past the last light
        // stay zero and the shader, stopping at pointCount, does not read them.
        var pos = new Vector3[MaxPointLights];
        var col = new Vector3[MaxPointLights];
        var range = new float[MaxPointLights];
        for (int i = 0; i < points.Length; i++)
        {
            pos[i] = GlSpace.Point(points[i].Transform.Position);
            col[i] = Rgb(points[i].Color) * points[i].Intensity;
            range[i] = points[i].Range;
        }
        Raylib.SetShaderValue(Shader, _pointCount, points.Length, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(Shader, _pointPos, pos, ShaderUniformDataType.Vec3, MaxPointLights);
        Raylib.SetShaderValueV(Shader, _pointColor, col, ShaderUniformDataType.Vec3, MaxPointLights);
        Raylib.SetShaderValueV(Shader, _pointRange, range, ShaderUniformDataType.Float, MaxPointLights);

        // The shader tests for exactly 1. Fog grows linearly with distance from the eye: with a
        // start of 20 and an end of 60, a vertex 40 away is half fog colour.
        Raylib.SetShaderValue(Shader, _fogOn, s.FogEnabled ? 1 : 0, ShaderUniformDataType.Int);
        Set(_fogColor, Rgb(s.FogColor));
        Raylib.SetShaderValue(Shader, _fogRange, new Vector2(s.FogStart, s.FogEnd), ShaderUniformDataType.Vec2);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);

    /// <summary>
    /// Drops alpha; the opacity of a lit shape comes from its material and vertex colours alone.
    /// </summary>
    private static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
}
