using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Plays the sounds of its object through the audio source on the same object: a clip when enabled,
/// clips by number or at random, hit sounds, periodic sounds, and a stop with a fade. After
/// <see cref="EjectAndDestroy"/> the sound leaves its object so it can ring on after the object is gone.
/// </summary>
public sealed class SoundScript : Component
{
    public const string NoSuchSound = "No such sound";

    public List<AudioClip?> AudioClipListAtEnable = new();
    public List<AudioClip?> AudioClipListAtHit = new();
    public List<AudioClip?> AudioClipList = new();
    public bool EjectAndDestroyOnHit;
    public bool LoopOnEnable;
    public bool LoopOnPlay;
    public bool DontDoublePlay;
    public float PlayDelay;
    public float PlayPeriodocMin;
    public float PlayPeriodocMax;
    public SceneObject? ParentObj;
    public float PlayPeriodocCounter;

    private TimedTask? _periodic;

    private AudioSource? Source => GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        if (AudioClipListAtEnable.Count > 0)
        {
            var clip = PickRandom(AudioClipListAtEnable);
            if (clip != null)
            {
                if (LoopOnEnable) PlayLooping(clip);
                else StartTask(PlayDelayedOneShot(clip));
            }
        }
        if (PlayPeriodocMin != 0 && PlayPeriodocMax != 0)
        {
            PlayPeriodocCounter = RandomPause();
            _periodic = StartTask(PlayPeriodic());
        }
    }

    protected override void OnDisable()
    {
        StopTask(_periodic);
        _periodic = null;
    }

    /// <summary>Plays clip <paramref name="SoundNumber"/> at once, then once more after <see cref="PlayDelay"/>
    /// (unless <see cref="DontDoublePlay"/> finds the source still playing), or loops it with <see cref="LoopOnPlay"/>.</summary>
    public void SoundPlayNumber(int SoundNumber)
    {
        var clip = SoundNumber >= 0 && SoundNumber < AudioClipList.Count ? AudioClipList[SoundNumber] : null;
        if (clip == null)
        {
            App.Log.Info(NoSuchSound);
            return;
        }
        Source?.PlayOneShot(clip);
        if (LoopOnPlay) PlayLooping(clip);
        else StartTask(PlayDelayedOneShot(clip));
    }

    /// <summary>Plays a random clip of <see cref="AudioClipList"/>, after <see cref="PlayDelay"/> or looping.</summary>
    public void SoundPlayRandom()
    {
        if (AudioClipList.Count == 0) return;
        var clip = PickRandom(AudioClipList);
        if (clip == null)
        {
            App.Log.Info(NoSuchSound);
            return;
        }
        if (LoopOnPlay) PlayLooping(clip);
        else StartTask(PlayDelayedOneShot(clip));
    }

    /// <summary>Plays a random hit clip; with <see cref="EjectAndDestroyOnHit"/> the sound then leaves its object.</summary>
    public void OnHit()
    {
        if (AudioClipListAtHit.Count > 0)
        {
            var clip = PickRandom(AudioClipListAtHit);
            if (clip != null) StartTask(PlayDelayedOneShot(clip));
        }
        if (EjectAndDestroyOnHit) EjectAndDestroy();
    }

    /// <summary>Detaches the sound from its parent, keeping its place in the world, and removes it once the
    /// parent is gone and nothing plays any more (checked once a second).</summary>
    public void EjectAndDestroy()
    {
        ParentObj = Transform.Parent?.SceneObject;
        Transform.SetParent(null, true);
        StartTask(RemoveWhenDone());
    }

    /// <summary>Stops at once, or over <paramref name="FadeOutTime"/> seconds of physics steps while the object is
    /// active; after a fade the source gets its volume back for the next play.</summary>
    public void SoundStop(float FadeOutTime)
    {
        var source = Source;
        if (source == null) return;
        if (FadeOutTime > 0 && SceneObject.ActiveInHierarchy) StartTask(FadeAndStop(source, FadeOutTime));
        else source.Stop();
    }

    private void PlayLooping(AudioClip clip)
    {
        var source = Source;
        if (source == null) return;
        source.Clip = clip;
        source.Loop = true;
        source.Play();
    }

    private AudioClip? PickRandom(List<AudioClip?> clips) => clips[App.Random.Next(clips.Count)];

    private float RandomPause() => PlayPeriodocMin + (float)App.Random.NextDouble() * (PlayPeriodocMax - PlayPeriodocMin);

    private IEnumerator PlayDelayedOneShot(AudioClip clip)
    {
        float counter = PlayDelay;
        while (counter > 0)
        {
            counter -= App.Time.FixedDeltaTime;
            yield return Wait.PhysicsStep;
        }
        var source = Source;
        if (source == null || (DontDoublePlay && source.IsPlaying)) yield break;
        source.PlayOneShot(clip);
    }

    private IEnumerator PlayPeriodic()
    {
        while (true)
        {
            yield return Wait.Seconds(0.1f);
            if (PlayPeriodocCounter > 0) PlayPeriodocCounter -= 0.1f;
            else
            {
                PlayPeriodocCounter = RandomPause();
                SoundPlayRandom();
            }
        }
    }

    private IEnumerator RemoveWhenDone()
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            var source = Source;
            if (ParentObj == null && (source == null || !source.IsPlaying))
            {
                Destroy(SceneObject);
                yield break;
            }
        }
    }

    private IEnumerator FadeAndStop(AudioSource source, float fadeOutTime)
    {
        float start = source.Volume;
        while (source.Volume > 0)
        {
            yield return Wait.PhysicsStep;
            source.Volume -= start * (App.Time.FixedDeltaTime / fadeOutTime);
        }
        source.Stop();
        source.Volume = start;
    }
}
