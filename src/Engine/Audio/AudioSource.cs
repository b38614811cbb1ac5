namespace Cellblast.Engine;

/// <summary>
/// Plays clips from its object: one main clip (<see cref="Play"/>, <see cref="PlayDelayed"/>, looping or not)
/// and any number of overlapping one-shots (<see cref="PlayOneShot"/>). The source keeps its own playback
/// clock, advanced with the app's real (unscaled) time times <see cref="Pitch"/>, so a headless app can see
/// what is playing and where; the desktop host reads <see cref="AudioSystem.Voices"/> and makes the sound.
/// A disabled source, or one on an inactive object, plays nothing and stops what it played.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private readonly List<Voice> _oneShots = new();
    private Voice? _main;
    private bool _mainPaused;
    private float _delayLeft;

    /// <summary>Loops the main clip (one-shots never loop).</summary>
    public bool Loop;

    /// <summary>Silences the source; playback goes on unheard.</summary>
    public bool Mute;

    /// <summary>Starts the main clip whenever the source is enabled.</summary>
    public bool PlayOnAwake;

    /// <summary>0 is heard the same everywhere; 1 is placed in the world: fades with distance and pans.</summary>
    public float SpatialBlend;

    /// <summary>Within this distance of the listener a placed sound is heard at full volume.</summary>
    public float MinDistance = 1f;

    /// <summary>From here on a placed sound is no longer heard; the level falls linearly from
    /// <see cref="MinDistance"/> to here.</summary>
    public float MaxDistance = 500f;

    /// <summary>The main clip. Changing it stops the main clip that plays.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            StopMain();
        }
    }

    /// <summary>0 to 1; values outside are held at the nearest end.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and pitch together, 0 to 3 (1 is as recorded).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    /// <summary>True while the main clip plays (or waits out its delay) or any one-shot still sounds.
    /// A paused main clip is not playing.</summary>
    public bool IsPlaying => (_main != null && !_mainPaused) || _oneShots.Count > 0;

    public bool IsPaused => _main != null && _mainPaused;

    /// <summary>Seconds of delay left before the main clip starts.</summary>
    public float DelayLeft => _main == null ? 0f : _delayLeft;

    /// <summary>Position in the main clip, in seconds of the clip.</summary>
    public float Time
    {
        get => _main?.Position ?? 0f;
        set
        {
            if (_main != null && _clip != null) _main.Position = Math.Clamp(value, 0f, _clip.Length);
        }
    }

    /// <summary>Number of one-shots still sounding.</summary>
    public int OneShotCount => _oneShots.Count;

    public void Play() => PlayDelayed(0f);

    /// <summary>Starts the main clip from its beginning after <paramref name="delay"/> seconds; a paused clip
    /// played again without delay goes on from where it was paused.</summary>
    public void PlayDelayed(float delay)
    {
        if (_clip == null || !IsActiveAndEnabled) return;
        if (_main != null && _mainPaused && delay <= 0f)
        {
            _mainPaused = false;
            return;
        }
        _main = NewVoice(_clip, 1f);
        _mainPaused = false;
        _delayLeft = Math.Max(0f, delay);
    }

    /// <summary>Plays a clip once over whatever else plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        _oneShots.Add(NewVoice(clip, Math.Clamp(volumeScale, 0f, 1f)));
    }

    public void Pause()
    {
        if (_main != null) _mainPaused = true;
    }

    public void UnPause() => _mainPaused = false;

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        _oneShots.Clear();
    }

    private void StopMain()
    {
        _main = null;
        _mainPaused = false;
        _delayLeft = 0f;
    }

    private Voice NewVoice(AudioClip clip, float scale) =>
        new(AudioSystem.Of(App).NextVoiceId(), clip, scale, App.Time.FrameCount);

    protected internal override void OnEnable()
    {
        AudioSystem.Of(App).Register(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        AudioSystem.Of(App).Unregister(this);
    }

    /// <summary>Moves playback on by <paramref name="seconds"/> of real time; sounds started this frame wait
    /// for the next one, so they are heard from their first sample.</summary>
    internal void Advance(float seconds, long frame)
    {
        float step = seconds * _pitch;
        if (_main != null && !_mainPaused && _main.StartFrame != frame)
        {
            if (_delayLeft > 0f)
            {
                _delayLeft -= seconds;
                if (_delayLeft < 0f)
                {
                    _main.Position = -_delayLeft * _pitch;
                    _delayLeft = 0f;
                }
            }
            else _main.Position += step;

            float length = _main.Clip.Length;
            if (_main.Position >= length)
            {
                if (Loop && length > 0f) _main.Position %= length;
                else StopMain();
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            if (shot.StartFrame == frame) continue;
            shot.Position += step;
            if (shot.Position >= shot.Clip.Length) _oneShots.RemoveAt(i);
        }
    }

    /// <summary>What this source sounds right now, for the host and for tests.</summary>
    internal IEnumerable<(Voice Voice, bool IsMain, bool Paused)> Sounding()
    {
        if (_main != null && _delayLeft <= 0f) yield return (_main, true, _mainPaused);
        foreach (var shot in _oneShots) yield return (shot, false, false);
    }

    internal sealed class Voice(long id, AudioClip clip, float scale, long startFrame)
    {
        public readonly long Id = id;
        public readonly AudioClip Clip = clip;
        public readonly float Scale = scale;
        public readonly long StartFrame = startFrame;
        public float Position;
    }
}
