/*
 * Checks how an AudioSource plays, pauses, stops and overlaps sounds, and what the app's
 * AudioSystem would let a listener hear. No sound device is involved: the tests step a headless
 * app and read the source's state and the list from Voices(), where each voice has an id, time,
 * gain and pan. AppWithSource gives most tests a listener and a source with a clip, and RunSeconds
 * turns a duration into frames.
 */
using System.Numerics;

namespace Cellblast.Engine.Tests;

public sealed class AudioSourceTests
{
    const float Frame = 1f / 50f;

    /// <summary>
    /// The log is kept in memory so that a test can look for a warning; the listener test casts
    /// app.Log back to MemoryLog for this.
    /// </summary>
    static App NewApp() => new(new AppOptions { Headless = true, Seed = 1, Log = new MemoryLog() });

    /// <summary>
    /// One channel at 1000 samples a second, so 0.2 s is 200 silent samples. The tests look at
    /// times and gains, not at sample values.
    /// </summary>
    static AudioClip Clip(float seconds, string name = "clip") => new(name, 1000, 1, new float[(int)(seconds * 1000)]);

    /// <summary>
    /// The listener is needed because without one every gain would be 0.
    /// </summary>
    static (App App, AudioSource Source) AppWithSource(float clipSeconds = 1f)
    {
        var app = NewApp();
        app.CreateObject("ears").AddComponent<AudioListener>();
        var source = app.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = Clip(clipSeconds);
        return (app, source);
    }

    /// <summary>
    /// Rounds instead of truncating, since a quotient such as 0.3 / 0.02 can come out just below 15
    /// in floats and would lose a frame.
    /// </summary>
    static void RunSeconds(App app, float seconds) => app.Run((int)MathF.Round(seconds / Frame), Frame);

    /// <summary>
    /// The clip lasts 1 s. Looping for 2.5 s leaves 0.5 in the third pass; pitch 2 for 0.3 s
    /// reaches 0.6; pitch 2 for 0.6 s would reach 1.2, past the end, so the source has stopped and
    /// its time is back at 0.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.5f, true, 0.5f)]
    [InlineData(false, 1f, 1.1f, false, 0f)]
    [InlineData(true, 1f, 2.5f, true, 0.5f)]
    [InlineData(false, 2f, 0.3f, true, 0.6f)]
    [InlineData(false, 2f, 0.6f, false, 0f)]
    public void Playback_follows_real_time_pitch_and_looping(bool loop, float pitch, float after, bool playing, float time)
    {
        var (app, source) = AppWithSource();
        source.Loop = loop;
        source.Pitch = pitch;
        source.Play();

        RunSeconds(app, after);

        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(time, source.Time, 2);
    }

    /// <summary>
    /// Sound follows the real frame time, so a game paused through its time scale keeps its audio
    /// running.
    /// </summary>
    [Fact]
    public void Game_time_stopped_does_not_stop_sound()
    {
        var (app, source) = AppWithSource();
        app.Time.TimeScale = 0;
        source.Play();
        RunSeconds(app, 0.5f);
        Assert.Equal(0.5f, source.Time, 2);
    }

    [Fact]
    public void A_delayed_play_counts_as_playing_but_sounds_only_after_its_delay()
    {
        var (app, source) = AppWithSource();
        var audio = AudioSystem.Of(app);
        source.PlayDelayed(0.5f);
        app.Step(Frame);

        // About 0.42 s have gone by, less than the delay: the source reports that it is playing,
        // but there is no voice yet.
        RunSeconds(app, 0.4f);
        Assert.True(source.IsPlaying);
        Assert.Empty(audio.Voices());

        RunSeconds(app, 0.2f);
        var voice = Assert.Single(audio.Voices());
        // After about 0.62 s the clip is roughly 0.12 s in. The range leaves room for a frame or
        // so at the start.
        Assert.InRange(voice.Time, 0.05f, 0.15f);

        RunSeconds(app, 1f);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// At the first count, about 0.12 s in, the 0.2 s main clip, the long shot and the new short
    /// shot all sound, each under its own id. Half a second later only the 1 s shot is left, and it
    /// alone keeps IsPlaying true.
    /// </summary>
    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip_and_keep_the_source_playing()
    {
        var (app, source) = AppWithSource(0.2f);
        var audio = AudioSystem.Of(app);
        source.Play();
        source.PlayOneShot(Clip(1f, "long"), 0.5f);
        app.Step(Frame);
        RunSeconds(app, 0.1f);
        source.PlayOneShot(Clip(0.3f, "short"));
        var voices = audio.Voices();
        Assert.Equal(3, voices.Count);
        Assert.Equal(3, voices.Select(v => v.Id).Distinct().Count());
        Assert.Equal(0.5f, voices.Single(v => v.Clip.Name == "long").Gain, 3);

        RunSeconds(app, 0.5f); // main clip and the short shot are over, the long shot is not
        Assert.True(source.IsPlaying);
        Assert.Equal("long", Assert.Single(audio.Voices()).Clip.Name);

        // Stop ends running one-shots too, not just the main clip.
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(audio.Voices());
    }

    [Fact]
    public void A_disabled_source_plays_nothing_and_disabling_stops_it()
    {
        var (app, source) = AppWithSource();
        source.Play();
        source.PlayOneShot(Clip(1f));
        source.Enabled = false;
        Assert.False(source.IsPlaying);

        // Play and PlayOneShot on a disabled source are ignored without an exception, and the
        // source is no longer listed by the audio system.
        source.Play();
        source.PlayOneShot(Clip(1f));
        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(source, AudioSystem.Of(app).Sources);

        source.Enabled = true;
        source.Play();
        // Deactivating the object must silence the source just as disabling the component does.
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// A paused source is not playing, yet its voice stays listed and marked as paused. The 0.3 s
    /// spent paused do not count: one more frame gives 0.3 + 0.02 = 0.32.
    /// </summary>
    [Fact]
    public void Pausing_holds_the_place_and_playing_again_goes_on_from_it()
    {
        var (app, source) = AppWithSource();
        source.Play();
        RunSeconds(app, 0.3f);
        source.Pause();
        RunSeconds(app, 0.3f);
        Assert.False(source.IsPlaying);
        Assert.True(AudioSystem.Of(app).Voices().Single().Paused);

        source.Play();
        app.Step(Frame);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.32f, source.Time, 2);
    }

    [Fact]
    public void Playing_again_restarts_under_a_new_id_and_a_new_clip_stops_the_old_one()
    {
        var (app, source) = AppWithSource();
        var audio = AudioSystem.Of(app);
        source.Play();
        app.Step(Frame);
        RunSeconds(app, 0.3f);
        long first = audio.Voices().Single().Id;

        // Play on a source that is already playing goes back to 0, unlike Play after Pause. The
        // new id is what tells the restarted sound from the old one.
        source.Play();
        Assert.Equal(0f, source.Time);
        Assert.NotEqual(first, audio.Voices().Single().Id);

        // Assigning another clip ends playback; the new clip does not start until Play is called.
        source.Clip = Clip(1f, "other");
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void Volume_stays_between_0_and_1(float set, float expected)
    {
        var (_, source) = AppWithSource();
        source.Volume = set;
        Assert.Equal(expected, source.Volume);
    }

    [Fact]
    public void The_most_recently_enabled_listener_is_heard_and_without_one_nothing_is()
    {
        var app = NewApp();
        var audio = AudioSystem.Of(app);
        var first = app.CreateObject("first").AddComponent<AudioListener>();
        var second = app.CreateObject("second").AddComponent<AudioListener>();
        Assert.Same(second, audio.ActiveListener);

        second.Enabled = false;
        Assert.Same(first, audio.ActiveListener);
        // Second is the latest again at this point. Switching first off and on then puts it on
        // top, so the order of enabling decides, not the order of creation.
        second.Enabled = true;
        first.Enabled = false;
        first.Enabled = true;
        Assert.Same(first, audio.ActiveListener);

        var source = app.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = Clip(1f);
        source.Volume = 0.8f;
        source.Play();
        Assert.Equal(0.8f, audio.Voices().Single().Gain, 4);

        // Destroy takes effect at the end of a frame, hence the step before the listener is looked
        // up again.
        app.Destroy(first.SceneObject);
        app.Destroy(second.SceneObject);
        app.Step(Frame);
        Assert.Null(audio.ActiveListener);
        // The voice is still listed without a listener; only its gain drops to 0.
        Assert.Equal(0f, audio.Voices().Single().Gain);
        Assert.Contains(((MemoryLog)app.Log).Lines, l => l.Message.Contains("No audio listener"));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]      // flat sound: same everywhere
    [InlineData(1f, 5f, 1f, 1f)]      // within the near distance, to the right
    [InlineData(1f, 30f, 0.5f, 1f)]   // halfway between near (10) and far (50)
    [InlineData(1f, 60f, 0f, 1f)]     // beyond the far distance
    [InlineData(0.5f, 30f, 0.75f, 0.5f)]
    public void A_placed_sound_fades_with_distance_and_pans_to_its_side(float blend, float x, float gain, float pan)
    {
        var app = NewApp();
        app.CreateObject("ears").AddComponent<AudioListener>();
        var speaker = app.CreateObject("speaker");
        speaker.Transform.Position = new Vector3(x, 0, 0);
        var source = speaker.AddComponent<AudioSource>();
        source.Clip = Clip(1f);
        source.SpatialBlend = blend;
        source.MinDistance = 10;
        source.MaxDistance = 50;
        source.Play();

        // At x = 30 the fade is (50 - 30) / (50 - 10) = 0.5. A blend of 0.5 mixes that evenly with
        // the flat gain of 1, giving 0.75, and halves the pan as well.
        var voice = AudioSystem.Of(app).Voices().Single();
        Assert.Equal(gain, voice.Gain, 3);
        Assert.Equal(pan, voice.Pan, 3);
    }

    [Fact]
    public void Muted_and_master_volume_scale_what_is_heard()
    {
        var (app, source) = AppWithSource();
        var audio = AudioSystem.Of(app);
        source.Play();
        audio.MasterVolume = 0.5f;
        Assert.Equal(0.5f, audio.Voices().Single().Gain, 4);
        source.Mute = true;
        Assert.Equal(0f, audio.Voices().Single().Gain);
        RunSeconds(app, 0.5f);
        Assert.Equal(0.5f, source.Time, 2); // muted sound still moves on
    }
}
