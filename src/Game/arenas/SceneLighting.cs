using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// On an arena's root object "Arena": the light colours of the arena file's header, handed to the renderer while
/// the arena is loaded. The colours that were in use before come back when the arena goes, so a scene built
/// afterwards (the menu) keeps its own light.
/// </summary>
public sealed class SceneLighting : Component
{
    /// <summary>Light that reaches every surface.</summary>
    public Color Ambient = ArenaFile.DefaultAmbient;

    /// <summary>Light from above; none keeps the renderer's.</summary>
    public Color? Sky;

    /// <summary>Light bounced from below; none keeps the renderer's.</summary>
    public Color? Ground;

    private (Color Ambient, Color Sky, Color Ground)? _before;

    protected override void OnEnable()
    {
        var s = RenderSettings.Of(App);
        _before = (s.AmbientColor, s.SkyColor, s.GroundColor);
        s.AmbientColor = Ambient;
        if (Sky is { } sky) s.SkyColor = sky;
        if (Ground is { } ground) s.GroundColor = ground;
    }

    protected override void OnDisable()
    {
        if (_before is not { } before) return;
        var s = RenderSettings.Of(App);
        (s.AmbientColor, s.SkyColor, s.GroundColor) = before;
        _before = null;
    }
}
