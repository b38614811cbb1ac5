namespace Cellblast.Engine;

/// <summary>The ears of the app, at its object's place and facing. Only one listener is heard: of the
/// listeners that are enabled on active objects, the one enabled most recently (see
/// <see cref="AudioSystem.ActiveListener"/>). With none, nothing is heard.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => AudioSystem.Of(App).ListenerEnabled(this);

    protected internal override void OnDisable() => AudioSystem.Of(App).ListenerDisabled(this);
}
