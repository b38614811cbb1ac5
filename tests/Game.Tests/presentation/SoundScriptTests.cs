/*
 * Checks the sound component that plays clips by number, at random, on enabling, on a hit or
 * periodically, and the animation trigger that forwards to it. NewApp supplies a listener and a
 * memory log, and NewSound builds a component whose fields are set before it first becomes active.
 * The tests then step the app at 50 frames a second and read the source, the voices or the log.
 * Delays, fades and clean-up advance with those steps, so the checks sit a frame or more to either
 * side of each deadline.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game.Tests;

public sealed class SoundScriptTests
{
    const float Frame = 1f / 50f;

    /// <summary>
    /// A silent clip of the given length at 1000 samples a second, so 0.2 s is 200 samples.
    /// </summary>
    static AudioClip Clip(float seconds, string name = "clip") => new(name, 1000, 1, new float[(int)(seconds * 1000)]);

    static App NewApp()
    {
        var app = new App(new AppOptions { Headless = true, Seed = 9, Log = new MemoryLog() });
        app.CreateObject("ears").AddComponent<AudioListener>();
        return app;
    }

    /// <summary>A sound object with an audio source and an inactive-until-set-up sound component.</summary>
    static (SoundScript Sound, AudioSource Source) NewSound(App app, Action<SoundScript> setUp, Transform? parent = null)
    {
        var obj = app.CreateObject("sound", parent);
        // Inactive while it is put together, so that what runs on enabling, such as the enable
        // clip, finds the fields already set.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        var sound = obj.AddComponent<SoundScript>();
        setUp(sound);
        obj.SetActive(true);
        return (sound, source);
    }

    static void RunSeconds(App app, float seconds) => app.Run((int)MathF.Round(seconds / Frame), Frame);

    /// <summary>
    /// Counts messages equal to the whole text. The cast needs an app whose log is a MemoryLog, as
    /// NewApp makes it.
    /// </summary>
    static int MemoryLines(App app, string text) => ((MemoryLog)app.Log).Lines.Count(l => l.Message == text);

    [Theory]
    [InlineData(false, 1f, 2)]
    [InlineData(true, 1f, 1)]   // the first play still sounds, so the second is skipped
    [InlineData(true, 0.3f, 1)] // the first has ended by then, so the second plays
    public void Play_by_number_sounds_at_once_and_again_after_the_delay(bool dontDoublePlay, float clipSeconds, int soundingAfterDelay)
    {
        var app = NewApp();
        var (sound, source) = NewSound(app, s =>
        {
            s.AudioClipList = [Clip(1f, "a"), Clip(1f, "b"), Clip(clipSeconds, "c")];
            s.PlayDelay = 0.5f;
            s.DontDoublePlay = dontDoublePlay;
        });

        sound.SoundPlayNumber(2);
        Assert.Equal(1, source.OneShotCount);
        RunSeconds(app, 0.4f);
        // At 0.4 s the one-second clip is still sounding and the 0.3 s clip has ended; the delayed
        // play is not due until 0.5 s.
        Assert.Equal(clipSeconds > 0.4f ? 1 : 0, source.OneShotCount);
        RunSeconds(app, 0.16f);
        // At 0.56 s the delayed play has had its chance: two voices when doubling is allowed,
        // otherwise one, which is the first play for the long clip and the second for the short
        // one.
        Assert.Equal(soundingAfterDelay, source.OneShotCount);
        Assert.All(AudioSystem.Of(app).Voices(), v => Assert.Equal("c", v.Clip.Name));
    }

    [Fact]
    public void A_missing_clip_logs_and_plays_nothing_and_an_empty_list_plays_nothing()
    {
        var app = NewApp();
        var (sound, source) = NewSound(app, s => s.AudioClipList = [null]);
        sound.SoundPlayNumber(0);
        sound.SoundPlayRandom();
        sound.SoundPlayNumber(4);
        // One line each for the empty entry asked by number, the same entry picked at random, and
        // an index past the end.
        Assert.Equal(3, MemoryLines(app, SoundScript.NoSuchSound));
        RunSeconds(app, 0.1f);
        Assert.False(source.IsPlaying);

        sound.AudioClipList = [];
        sound.SoundPlayRandom();
        // A random pick from an empty list stays quiet in the log too, so the count has not moved.
        Assert.Equal(3, MemoryLines(app, SoundScript.NoSuchSound));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Looping_play_puts_the_clip_on_the_source()
    {
        var app = NewApp();
        var (sound, source) = NewSound(app, s => { s.AudioClipList = [Clip(0.2f, "loop")]; s.LoopOnPlay = true; });
        sound.SoundPlayRandom();
        RunSeconds(app, 1f);
        // The clip lasts 0.2 s, so playing after a whole second shows that it repeats.
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
        Assert.Equal("loop", source.Clip!.Name);
    }

    [Fact]
    public void The_enable_clip_loops_when_asked()
    {
        var app = NewApp();
        var (_, source) = NewSound(app, s => { s.AudioClipListAtEnable = [Clip(0.2f, "hum")]; s.LoopOnEnable = true; });
        RunSeconds(app, 1f);
        Assert.True(source.IsPlaying);
        Assert.Equal("hum", source.Clip!.Name);
    }

    [Fact]
    public void A_tail_sound_plays_on_after_its_object_is_destroyed_and_goes_a_second_after_it_ends()
    {
        var app = NewApp();
        var blast = app.CreateObject("blast");
        blast.Transform.Position = new Vector3(3, 0, 4);
        var (sound, source) = NewSound(app, s => { s.AudioClipListAtHit = [Clip(2f, "crackle")]; s.EjectAndDestroyOnHit = true; }, blast.Transform);
        sound.Transform.LocalPosition = new Vector3(1, 0, 0);

        sound.OnHit();
        app.Step(Frame);
        app.Destroy(blast);
        app.Step(Frame);
        Assert.True(blast.IsDestroyed);
        Assert.Null(sound.Transform.Parent);
        // Leaving the parent keeps the place in the world: (3, 0, 4) plus the local offset (1, 0,
        // 0).
        Assert.Equal(new Vector3(4, 0, 4), sound.Transform.Position);

        // About 1.54 s after the hit the two-second clip still has time to run, and its object
        // must outlive the blast.
        RunSeconds(app, 1.5f);
        Assert.False(sound.SceneObject.IsDestroyed);
        Assert.True(source.IsPlaying);

        RunSeconds(app, 0.6f); // the crackle has ended
        Assert.False(source.IsPlaying);
        // Some 3.14 s have passed, beyond the two seconds of the clip and the one second of grace.
        RunSeconds(app, 1f);
        Assert.True(sound.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_detached_sound_waits_for_its_parent_to_go()
    {
        var app = NewApp();
        var parent = app.CreateObject("parent");
        var (sound, _) = NewSound(app, _ => { }, parent.Transform);
        sound.EjectAndDestroy();
        // Far longer than the one-second grace, which shows that the count does not begin while
        // the parent lives.
        RunSeconds(app, 3f);
        Assert.False(sound.SceneObject.IsDestroyed);
        app.Destroy(parent);
        RunSeconds(app, 1.1f);
        Assert.True(sound.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Stopping_with_a_fade_lowers_to_zero_in_the_time_asked_and_restores_the_volume()
    {
        var app = NewApp();
        var (sound, source) = NewSound(app, _ => { });
        source.Clip = Clip(10f);
        source.Loop = true;
        source.Volume = 0.8f;
        source.Play();

        sound.SoundStop(1);
        RunSeconds(app, 0.5f);
        // Halfway through the one-second fade, 0.8 has dropped to 0.4.
        Assert.InRange(source.Volume, 0.38f, 0.42f);
        Assert.True(source.IsPlaying);
        RunSeconds(app, 0.52f);
        Assert.False(source.IsPlaying);
        // The fade lowers the source's own volume, so without putting it back the next play would
        // be silent.
        Assert.Equal(0.8f, source.Volume);

        source.Play();
        // Zero seconds stops the source inside the call, with no frame in between.
        sound.SoundStop(0);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Periodic_sounds_come_every_pause_until_the_object_is_disabled()
    {
        var app = NewApp();
        var (sound, source) = NewSound(app, s =>
        {
            s.AudioClipList = [Clip(0.05f, "chirp")];
            // Equal limits fix the random pause at 0.5 s, so that the gaps can be predicted.
            s.PlayPeriodocMin = 0.5f;
            s.PlayPeriodocMax = 0.5f;
        });
        var heard = new HashSet<long>();
        var times = new List<double>();
        for (int i = 0; i < 150; i++) // 3 s
        {
            app.Step(Frame);
            // A chirp shows up in several frames while it lasts; its voice id is new just once,
            // and that frame gives the start time.
            foreach (var v in AudioSystem.Of(app).Voices())
                if (heard.Add(v.Id)) times.Add(app.Time.Time);
        }
        // A pause of 0.5 s counted down in steps of 0.1 s (each a few frames long): a sound every 0.6 s or a little more.
        Assert.True(times.Count >= 3, $"{times.Count} sounds in 3 s");
        // Pairs each start with the next: starts at 0.1, 0.7 and 1.3 s give two gaps of 0.6 s.
        Assert.All(times.Zip(times.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 0.55, 0.9));

        sound.SceneObject.SetActive(false);
        sound.SceneObject.SetActive(true);
        // Switching the object off and on could set the periodic play going again; disabling the
        // component must then keep it quiet for 100 frames, or 2 s, several pauses long.
        sound.Enabled = false;
        heard.Clear();
        for (int i = 0; i < 100; i++)
        {
            app.Step(Frame);
            foreach (var v in AudioSystem.Of(app).Voices()) heard.Add(v.Id);
        }
        Assert.Empty(heard);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_animation_trigger_forwards_to_its_sound_and_does_nothing_without_one()
    {
        var app = NewApp();
        var (sound, source) = NewSound(app, s => s.AudioClipList = [Clip(1f, "zero"), Clip(1f, "one")]);
        var trigger = app.CreateObject("animated").AddComponent<SoundTriggerForAnimation>();

        // No sound is attached yet, so both calls must pass without throwing.
        trigger.SoundPlayNumber();
        trigger.SoundStop();
        Assert.False(source.IsPlaying);

        trigger.SoundScriptComp = sound;
        trigger.SoundIndex = 1;
        trigger.SoundPlayNumber();
        Assert.All(AudioSystem.Of(app).Voices(), v => Assert.Equal("one", v.Clip.Name));
        // Assert.All accepts an empty list, so this check is what shows that something is
        // sounding.
        Assert.True(source.IsPlaying);
        trigger.SoundStop();
        // The clip lasts 1 s, so silence after 0.3 s comes from the stop and not from the clip
        // running out.
        RunSeconds(app, 0.3f);
        Assert.False(source.IsPlaying);
    }
}
