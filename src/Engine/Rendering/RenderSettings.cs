using System.Numerics;

namespace Cellblast.Engine;

/// <summary>How one app's world is lit: ambient and sky light, the sun when the scene has no directional light, fog.</summary>
public sealed class RenderSettings
{
    /// <summary>Light that reaches every surface.</summary>
    public Color AmbientColor = new(0.42f, 0.44f, 0.5f);

    /// <summary>Light from above (surfaces facing up get it fully).</summary>
    public Color SkyColor = new(0.55f, 0.75f, 1f);

    /// <summary>Light bounced from below (surfaces facing down).</summary>
    public Color GroundColor = new(0.35f, 0.3f, 0.25f);

    /// <summary>Direction the sun's light travels when no directional <see cref="Light"/> is on.</summary>
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));

    public Color SunColor = new(1f, 0.96f, 0.88f);
    public float SunIntensity = 0.75f;

    public bool FogEnabled;
    public Color FogColor = new(0.45f, 0.75f, 0.95f);
    public float FogStart = 30f;
    public float FogEnd = 80f;

    /// <summary>How dark the round shadow under a moving object is at its centre (0..1).</summary>
    public float ShadowStrength = 0.6f;

    /// <summary>The host shows the frame rate in a corner (a developer aid).</summary>
    public bool ShowFps;

    /// <summary>The app's settings, made with defaults on first use.</summary>
    public static RenderSettings Of(App app)
    {
        var s = app.GetService<RenderSettings>();
        if (s == null)
        {
            s = new RenderSettings();
            app.SetService(s);
        }
        return s;
    }
}
