using System.Numerics;

namespace Cellblast.Engine;

/// <summary>One sound being played, as the host should play it this frame.</summary>
/// <param name="Id">Stays the same for as long as this one playing lasts; a new play gets a new id.</param>
/// <param name="Time">Seconds into the clip.</param>
/// <param name="Paused">Keep the sound but hold it; it goes on under the same id.</param>
/// <param name="Gain">Final level 0..1: master, source volume, one-shot scale, mute and distance.</param>
/// <param name="Pan">-1 full left .. 1 full right, as heard by the active listener.</param>
public readonly record struct AudioVoice(
    long Id, AudioSource Source, AudioClip Clip, float Time, bool Loop, bool Paused, float Gain, float Pitch, float Pan);

/// <summary>
/// The audio of one app: its enabled sources and listeners, and the clock that moves their playback on once
/// a frame. The desktop host calls <see cref="Voices"/> after each frame and makes the sounds: start a voice
/// whose id is new (at <see cref="AudioVoice.Time"/>), set gain, pitch and pan of the ones it knows, pause
/// the paused ones, and stop every sound whose id is no longer listed. Looping voices restart at the clip's
/// end on the host's side. A headless app needs none of this; the state is there for tests to read.
/// </summary>
public sealed class AudioSystem : IFramePump
{
    private readonly App _app;
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioSource> _advancing = new();
    private readonly List<AudioListener> _listeners = new();
    private long _nextVoiceId;
    private float _masterVolume = 1f;
    private bool _warnedNoListener;

    private AudioSystem(App app) => _app = app;

    /// <summary>The app's audio, made and registered as a service on first use.</summary>
    public static AudioSystem Of(App app)
    {
        var system = app.GetService<AudioSystem>();
        if (system == null)
        {
            system = new AudioSystem(app);
            app.SetService(system);
        }
        return system;
    }

    /// <summary>Scales everything heard, 0..1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Enabled sources on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Listeners enabled on active objects, oldest first.</summary>
    public IReadOnlyList<AudioListener> EnabledListeners => _listeners;

    /// <summary>The listener that is heard: the most recently enabled of <see cref="EnabledListeners"/>.</summary>
    public AudioListener? ActiveListener => _listeners.Count > 0 ? _listeners[^1] : null;

    internal long NextVoiceId() => ++_nextVoiceId;

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    internal void ListenerEnabled(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
        _warnedNoListener = false;
    }

    internal void ListenerDisabled(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>Moves every source's playback on by the frame's real time.</summary>
    public void Pump()
    {
        float seconds = _app.Time.UnscaledDeltaTime;
        long frame = _app.Time.FrameCount;
        // Advancing may end a source, which then leaves the list: walk a copy.
        _advancing.Clear();
        _advancing.AddRange(_sources);
        foreach (var source in _advancing) source.Advance(seconds, frame);
    }

    /// <summary>Everything that sounds now, with its level and place as heard by the active listener.</summary>
    public List<AudioVoice> Voices()
    {
        var voices = new List<AudioVoice>();
        var listener = ActiveListener;
        foreach (var source in _sources)
        foreach (var (voice, isMain, paused) in source.Sounding())
        {
            var (placeGain, pan) = listener == null ? (0f, 0f) : Place(source, listener);
            float gain = source.Mute ? 0f : _masterVolume * source.Volume * voice.Scale * placeGain;
            voices.Add(new AudioVoice(voice.Id, source, voice.Clip, voice.Position, isMain && source.Loop, paused,
                gain, source.Pitch, pan));
        }
        if (listener == null && voices.Count > 0 && !_warnedNoListener)
        {
            _app.Log.Warn("No audio listener is enabled, so no sound is heard");
            _warnedNoListener = true;
        }
        return voices;
    }

    /// <summary>Distance fade and left-right placement of a source for a listener, blended by the
    /// source's <see cref="AudioSource.SpatialBlend"/>.</summary>
    private static (float Gain, float Pan) Place(AudioSource source, AudioListener listener)
    {
        float blend = Math.Clamp(source.SpatialBlend, 0f, 1f);
        if (blend <= 0f) return (1f, 0f);
        var offset = source.Transform.Position - listener.Transform.Position;
        float distance = offset.Length();
        float near = Math.Max(0f, source.MinDistance);
        float far = Math.Max(near, source.MaxDistance);
        float fade = distance <= near ? 1f
            : distance >= far ? 0f
            : 1f - (distance - near) / (far - near);
        float side = distance > 1e-5f ? Vector3.Dot(offset / distance, listener.Transform.Right) : 0f;
        return (1f + (fade - 1f) * blend, Math.Clamp(side, -1f, 1f) * blend);
    }
}
