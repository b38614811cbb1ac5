using System.Runtime.InteropServices;
using Cellblast.Engine;
using Raylib_cs;

namespace Cellblast.Desktop.Audio;

/// <summary>
/// The sound device. Clips arrive as float samples (interleaved, -1..1) and are turned into Raylib sounds once,
/// with a few voices each so a clip can overlap itself. Without an audio device every call does nothing.
/// </summary>
public sealed class AudioHost : IDisposable
{
    public const int VoicesPerClip = 4;

    private readonly Dictionary<float[], Sound[]> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Sound Sound, bool Loop)> _voices = new();
    private readonly ILog _log;

    public AudioHost(ILog log) => _log = log;

    /// <summary>True once the device opened; false on machines without one (every call is then skipped).</summary>
    public bool Ready { get; private set; }

    public void Open()
    {
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        _log.Info(Ready ? "audio device ready" : "no audio device: sound is off");
    }

    /// <summary>
    /// Plays a clip. <paramref name="samples"/> is kept as the clip's identity: pass the same array to reuse its
    /// sound. Returns a voice number for <see cref="Stop"/>, or -1 when nothing plays.
    /// </summary>
    public int Play(float[] samples, int sampleRate, int channels, float volume, float pitch, bool loop = false)
    {
        if (!Ready || samples.Length == 0 || volume <= 0) return -1;
        var voices = VoicesOf(samples, sampleRate, channels);
        var sound = voices.FirstOrDefault(s => !Raylib.IsSoundPlaying(s), voices[0]);
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, Math.Clamp(pitch, 0.05f, 4f));
        Raylib.PlaySound(sound);
        int id = _voices.FindIndex(v => SameSound(v.Sound, sound));
        if (id < 0)
        {
            _voices.Add((sound, loop));
            id = _voices.Count - 1;
        }
        else
        {
            _voices[id] = (sound, loop);
        }
        return id;
    }

    public void Stop(int voice)
    {
        if (!Ready || voice < 0 || voice >= _voices.Count) return;
        Raylib.StopSound(_voices[voice].Sound);
        _voices[voice] = (_voices[voice].Sound, false);
    }

    public bool IsPlaying(int voice) => Ready && voice >= 0 && voice < _voices.Count && Raylib.IsSoundPlaying(_voices[voice].Sound);

    public void SetVolume(int voice, float volume)
    {
        if (IsPlaying(voice)) Raylib.SetSoundVolume(_voices[voice].Sound, Math.Clamp(volume, 0f, 1f));
    }

    public float MasterVolume
    {
        get => Ready ? Raylib.GetMasterVolume() : 0f;
        set
        {
            if (Ready) Raylib.SetMasterVolume(Math.Clamp(value, 0f, 1f));
        }
    }

    /// <summary>Restarts looping voices that ran out; call once a frame.</summary>
    public void Update()
    {
        if (!Ready) return;
        foreach (var (sound, loop) in _voices)
            if (loop && !Raylib.IsSoundPlaying(sound)) Raylib.PlaySound(sound);
    }

    private unsafe Sound[] VoicesOf(float[] samples, int sampleRate, int channels)
    {
        if (_sounds.TryGetValue(samples, out var voices)) return voices;
        var wave = new Wave
        {
            SampleCount = (uint)(samples.Length / channels),
            SampleRate = (uint)sampleRate,
            SampleSize = 32,
            Channels = (uint)channels,
        };
        var handle = GCHandle.Alloc(samples, GCHandleType.Pinned);
        Sound main;
        try
        {
            wave.Data = (void*)handle.AddrOfPinnedObject();
            main = Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            handle.Free();
        }
        voices = new Sound[VoicesPerClip];
        voices[0] = main;
        for (int i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(main);
        _sounds[samples] = voices;
        return voices;
    }

    private static unsafe bool SameSound(Sound a, Sound b) => a.Stream.Buffer == b.Stream.Buffer;

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var voices in _sounds.Values)
        {
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        _sounds.Clear();
        _voices.Clear();
        Raylib.CloseAudioDevice();
        Ready = false;
    }
}
