using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// On "MusicObject": the music on three sources (0 menu, 1 arena, 2 start-up) with fades between them.
/// Mind the names: <see cref="fadeIn"/> lowers a source and <see cref="fadeOut"/> raises it.
/// Fades run on real time, so they go on while the game is paused; one fade per source, the newest wins.
/// </summary>
public sealed class MusicScript : Component
{
    public const string MusicKey = GameSettings.MusicKey;

    public List<AudioSource> AudioSourceList = new();
    public List<AudioClip?> AudioClipList = new();
    public Dictionary<AudioSource, float> AudioSourceVolumeDict = new();
    public Dictionary<AudioSource, TimedTask?> AudioSourceCoroutineInProgress = new();

    protected override void Start()
    {
        foreach (var source in AudioSourceList)
        {
            if (source == null) continue;
            AudioSourceVolumeDict[source] = source.Volume;
            AudioSourceCoroutineInProgress[source] = null;
        }
        bool on = GameSettings.MusicOn(App);
        EnableSources(on);
        if (on) fadeOut(2, 5, -1);
    }

    /// <summary>Enables or disables the three music sources (music switched on or off).</summary>
    public void EnableSources(bool on)
    {
        for (int i = 0; i < 3 && i < AudioSourceList.Count; i++)
            if (AudioSourceList[i] != null) AudioSourceList[i].Enabled = on;
    }

    /// <summary>Lowers source <paramref name="AudioSourceIndex"/> to <paramref name="FinalVolume"/> (0 when
    /// outside 0..1) over <paramref name="FadeTime"/> seconds, and pauses it if it ends at 0.</summary>
    public void fadeIn(int AudioSourceIndex, float FadeTime, float FinalVolume)
    {
        var source = SourceAt(AudioSourceIndex);
        if (source != null) StartFade(source, LowerVolume(source, FadeTime, FinalVolume));
    }

    /// <summary>Raises source <paramref name="AudioSourceIndex"/>, starting it at volume 0 if it is not playing,
    /// to <paramref name="FinalVolume"/> (its normal volume when outside 0..1) over <paramref name="FadeTime"/> seconds.</summary>
    public void fadeOut(int AudioSourceIndex, float FadeTime, float FinalVolume)
    {
        var source = SourceAt(AudioSourceIndex);
        if (source != null) StartFade(source, RaiseVolume(source, FadeTime, FinalVolume));
    }

    /// <summary>Puts clip <paramref name="AudioClipIndex"/> of <see cref="AudioClipList"/> on the source, when both exist.</summary>
    public void changeAudioClip(int AudioSourceIndex, int AudioClipIndex)
    {
        var source = SourceAt(AudioSourceIndex);
        if (source == null || AudioClipIndex < 0 || AudioClipIndex >= AudioClipList.Count) return;
        var clip = AudioClipList[AudioClipIndex];
        if (clip != null) source.Clip = clip;
    }

    private AudioSource? SourceAt(int index) =>
        index >= 0 && index < AudioSourceList.Count && AudioSourceList[index] != null ? AudioSourceList[index] : null;

    private void StartFade(AudioSource source, IEnumerator fade)
    {
        if (AudioSourceCoroutineInProgress.TryGetValue(source, out var running)) StopTask(running);
        AudioSourceCoroutineInProgress[source] = null;
        var task = StartTask(fade);
        // A fade with nothing to do ends at once; only a running one is recorded.
        if (task.IsRunning) AudioSourceCoroutineInProgress[source] = task;
    }

    private IEnumerator LowerVolume(AudioSource source, float fadeTime, float finalVolume)
    {
        if (!source.IsPlaying) yield return Wait.Frame;
        float start = source.Volume;
        float target = finalVolume is >= 0 and <= 1 ? finalVolume : 0f;
        while (source.Volume > target)
        {
            source.Volume -= (start - target) * App.Time.UnscaledDeltaTime / fadeTime;
            yield return Wait.EndOfFrame;
        }
        if (source.Volume == 0f) source.Pause();
        AudioSourceCoroutineInProgress[source] = null;
    }

    private IEnumerator RaiseVolume(AudioSource source, float fadeTime, float finalVolume)
    {
        if (!source.IsPlaying)
        {
            source.Volume = 0f;
            source.Play();
        }
        float start = source.Volume;
        float target = finalVolume is >= 0 and <= 1
            ? finalVolume
            : AudioSourceVolumeDict.GetValueOrDefault(source, 1f);
        while (source.Volume < target)
        {
            source.Volume += (target - start) * App.Time.UnscaledDeltaTime / fadeTime;
            yield return Wait.EndOfFrame;
        }
        AudioSourceCoroutineInProgress[source] = null;
    }
}
