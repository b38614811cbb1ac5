using System.Runtime.InteropServices;
using Cellblast.Engine;
using Raylib_cs;

namespace Cellblast.Desktop.Audio;

/// <summary>
/// The sound device. After each frame <see cref="Sync"/> makes the app's voices heard: a new voice id starts a
/// sound, known ones follow their gain, pitch, pan and pause, looping ones restart at the end, and ids no longer
/// listed stop. Clips become Raylib sounds once, with extra aliases so a clip can overlap itself.
/// Without an audio device (<see cref="Ready"/> false) every call does nothing.
/// </summary>
public sealed class AudioHost : IDisposable
{
    /// <summary>Most sounds of one clip heard at once; further plays of it wait for one to end.</summary>
    public const int MaxVoicesPerClip = 8;

    private readonly Dictionary<float[], ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, (ClipSounds Clip, Sound Sound, bool Loop)> _playing = new();
    private readonly HashSet<long> _listed = new();
    private readonly ILog _log;
    private long _nextOwnId = -1;

    public AudioHost(ILog log) => _log = log;

    /// <summary>True once the device opened; false on machines without one.</summary>
    public bool Ready { get; private set; }

    public int PlayingCount => _playing.Count;

    public void Open()
    {
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        _log.Info(Ready ? "audio device ready" : "no audio device: sound is off");
    }

    /// <summary>Brings the device in line with the app's voices; call once after each frame.</summary>
    public void Sync(IReadOnlyList<AudioVoice> voices)
    {
        if (!Ready) return;
        _listed.Clear();
        foreach (var v in voices)
        {
            _listed.Add(v.Id);
            if (!_playing.TryGetValue(v.Id, out var p))
            {
                if (v.Paused || v.Clip.Samples.Length == 0) continue;
                var clip = ClipOf(v.Clip.Samples, v.Clip.SampleRate, v.Clip.Channels);
                if (!clip.TryTake(out var sound)) continue;
                Apply(sound, v.Gain, v.Pitch, v.Pan);
                Raylib.PlaySound(sound);
                _playing[v.Id] = (clip, sound, v.Loop);
                continue;
            }
            Apply(p.Sound, v.Gain, v.Pitch, v.Pan);
            if (v.Paused) Raylib.PauseSound(p.Sound);
            else if (!Raylib.IsSoundPlaying(p.Sound)) Raylib.ResumeSound(p.Sound);
            if (v.Loop && !v.Paused && !Raylib.IsSoundPlaying(p.Sound)) Raylib.PlaySound(p.Sound);
        }
        foreach (var id in _playing.Keys.Where(id => id > 0 && !_listed.Contains(id)).ToList()) Release(id);
        // Sounds started through Play (negative ids) end by themselves.
        foreach (var id in _playing.Where(kv => kv.Key < 0 && !Raylib.IsSoundPlaying(kv.Value.Sound)).Select(kv => kv.Key).ToList())
            Release(id);
    }

    /// <summary>
    /// Plays clip samples (interleaved, -1..1) once, outside any audio source. The array is the clip's identity:
    /// passing the same one again reuses its sound. Returns false when nothing plays.
    /// </summary>
    public bool Play(float[] samples, int sampleRate, int channels, float volume, float pitch)
    {
        if (!Ready || samples.Length == 0 || volume <= 0) return false;
        var clip = ClipOf(samples, sampleRate, channels);
        if (!clip.TryTake(out var sound)) return false;
        Apply(sound, volume, pitch, 0f);
        Raylib.PlaySound(sound);
        _playing[_nextOwnId--] = (clip, sound, false);
        return true;
    }

    /// <summary>Engine pan runs -1 (left) .. 1 (right); Raylib's runs 1 (left) .. 0 (right) with 0.5 the centre.</summary>
    private static void Apply(Sound s, float gain, float pitch, float pan)
    {
        Raylib.SetSoundVolume(s, Math.Clamp(gain, 0f, 1f));
        Raylib.SetSoundPitch(s, Math.Clamp(pitch, 0.05f, 4f));
        Raylib.SetSoundPan(s, (1f - Math.Clamp(pan, -1f, 1f)) * 0.5f);
    }

    private void Release(long id)
    {
        var p = _playing[id];
        Raylib.StopSound(p.Sound);
        p.Clip.Give(p.Sound);
        _playing.Remove(id);
    }

    private ClipSounds ClipOf(float[] samples, int sampleRate, int channels)
    {
        if (!_clips.TryGetValue(samples, out var clip)) _clips[samples] = clip = ClipSounds.Load(samples, sampleRate, channels);
        return clip;
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var id in _playing.Keys.ToList()) Release(id);
        foreach (var c in _clips.Values) c.Unload();
        _clips.Clear();
        Raylib.CloseAudioDevice();
        Ready = false;
    }

    /// <summary>One clip's sound and its aliases: the free ones wait in a pool.</summary>
    private sealed class ClipSounds
    {
        private readonly Sound _main;
        private readonly List<Sound> _aliases = new();
        private readonly Stack<Sound> _free = new();

        private ClipSounds(Sound main)
        {
            _main = main;
            _free.Push(main);
        }

        public static unsafe ClipSounds Load(float[] samples, int sampleRate, int channels)
        {
            var handle = GCHandle.Alloc(samples, GCHandleType.Pinned);
            try
            {
                var wave = new Wave
                {
                    SampleCount = (uint)(samples.Length / channels),
                    SampleRate = (uint)sampleRate,
                    SampleSize = 32,
                    Channels = (uint)channels,
                    Data = (void*)handle.AddrOfPinnedObject(),
                };
                // The sound copies the samples into its own buffer.
                return new ClipSounds(Raylib.LoadSoundFromWave(wave));
            }
            finally
            {
                handle.Free();
            }
        }

        public bool TryTake(out Sound sound)
        {
            if (_free.Count > 0)
            {
                sound = _free.Pop();
                return true;
            }
            if (_aliases.Count + 1 < MaxVoicesPerClip)
            {
                sound = Raylib.LoadSoundAlias(_main);
                _aliases.Add(sound);
                return true;
            }
            sound = default;
            return false;
        }

        public void Give(Sound s) => _free.Push(s);

        public void Unload()
        {
            foreach (var a in _aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(_main);
        }
    }
}
