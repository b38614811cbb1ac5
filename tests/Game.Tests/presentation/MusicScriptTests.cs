/*
 * Checks how the music component fades, pauses and swaps clips on its three sources: 0 for the
 * menu, 1 for the arena and 2 for the start-up music. Mind the names: fadeIn lowers a source to
 * silence and fadeOut raises it. Their arguments are the source index, the seconds and a level,
 * where -1 in a raise means the source's normal volume. NewMusic builds the component and steps
 * once to start it, then each test calls a fade, runs a span of frames and compares the volume
 * with a straight line over time.
 */
using Cellblast.Engine;

namespace Cellblast.Game.Tests;

public sealed class MusicScriptTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Ten seconds of silence: 10,000 samples at 1000 a second in one channel. The tests read
    /// volume and play state, so the content does not matter.
    /// </summary>
    static AudioClip Loop(string name) => new(name, 1000, 1, new float[10_000]);

    /// <summary>An app with a listener and a music component whose three sources sit at volume 0.6.</summary>
    static (App App, MusicScript Music) NewMusic(int musicSetting = 1)
    {
        var app = new App(new AppOptions { Headless = true, Seed = 5, Log = new MemoryLog() });
        // Set before the component starts, because the start-up reads it: 0 disables the sources,
        // 1 begins the start-up fade.
        app.Settings.SetInt(MusicScript.MusicKey, musicSetting);
        app.CreateObject("ears").AddComponent<AudioListener>();
        var obj = app.CreateObject("MusicObject");
        var sources = new List<AudioSource>();
        for (int i = 0; i < 3; i++)
        {
            var source = obj.AddComponent<AudioSource>();
            source.Clip = Loop("track" + i);
            source.Loop = true;
            source.Volume = 0.6f;
            sources.Add(source);
        }
        // Entry 0 is deliberately empty, which gives the clip-change test a null entry to ask for.
        var music = obj.Add(new MusicScript { AudioSourceList = sources, AudioClipList = [null, Loop("arena1"), Loop("arena2")] });
        app.Step(Frame); // starts the component
        return (app, music);
    }

    /// <summary>
    /// Rounds up to whole frames, so a span may run one frame long; the upper bounds in the tests
    /// leave room for such a step.
    /// </summary>
    static void RunSeconds(App app, float seconds) => app.Run((int)MathF.Ceiling(seconds / Frame), Frame);

    /// <summary>The most one frame's step of a fade of this size over this time can overshoot.</summary>
    static float Step(float size, float seconds) => size * Frame / seconds + 1e-4f;

    [Fact]
    public void Lowering_reaches_zero_in_the_time_asked_and_pauses_then_raising_restarts_from_zero()
    {
        var (app, music) = NewMusic(musicSetting: 0);
        var source = music.AudioSourceList[1];
        // Music is off in this app, which keeps the start-up fade out of the way but leaves the
        // source disabled, so it has to be enabled by hand.
        source.Enabled = true;
        source.Play();

        music.fadeIn(1, 2, -1);
        RunSeconds(app, 1.9f);
        Assert.True(source.Volume > 0);
        RunSeconds(app, 0.1f);
        Assert.Equal(0f, source.Volume);
        app.Step(Frame); // the task sees the silence at the end of the next frame
        Assert.True(source.IsPaused);
        // The entry for a source holds its running fade and goes back to null when the fade is
        // over.
        Assert.Null(music.AudioSourceCoroutineInProgress[source]);

        music.fadeOut(1, 2, -1);
        Assert.True(source.IsPlaying);
        RunSeconds(app, 1f);
        // Halfway through a two-second raise from 0 to 0.6 the volume is 0.3.
        Assert.InRange(source.Volume, 0.28f, 0.32f);
        RunSeconds(app, 1f);
        Assert.InRange(source.Volume, 0.6f, 0.6f + Step(0.6f, 2));
    }

    [Fact]
    public void Raising_a_stopped_source_to_a_low_level_then_to_its_normal_volume()
    {
        var (app, music) = NewMusic();
        var source = music.AudioSourceList[1];
        Assert.False(source.IsPlaying);

        music.fadeOut(1, 2, 0.05f);
        Assert.True(source.IsPlaying);
        RunSeconds(app, 2f);
        Assert.InRange(source.Volume, 0.05f, 0.05f + Step(0.05f, 2));

        // The earlier level of 0.05 has not replaced the remembered normal volume: -1 still leads
        // to 0.6, a rise of 0.55.
        music.fadeOut(1, 1, -1);
        RunSeconds(app, 1f);
        Assert.InRange(source.Volume, 0.6f, 0.6f + Step(0.55f, 1));
    }

    [Fact]
    public void A_new_fade_stops_the_one_running_and_starts_from_the_current_volume()
    {
        var (app, music) = NewMusic();
        var source = music.AudioSourceList[1];
        music.fadeOut(1, 2, -1);
        RunSeconds(app, 1f);
        float midway = source.Volume;
        Assert.InRange(midway, 0.25f, 0.35f);

        music.fadeIn(1, 1, -1);
        RunSeconds(app, 0.5f);
        // Half of a one-second lowering from the current volume leaves half of it, about 0.15 from
        // 0.3. Starting from the normal 0.6 would give 0.3 and fail.
        Assert.InRange(source.Volume, midway / 2 - 0.02f, midway / 2 + 0.02f);
        RunSeconds(app, 0.6f);
        Assert.Equal(0f, source.Volume);

        RunSeconds(app, 1f); // the old raise does not come back
        Assert.Equal(0f, source.Volume);
        Assert.True(source.IsPaused);
    }

    [Fact]
    public void Fades_run_in_real_time_while_the_game_is_stopped()
    {
        var (app, music) = NewMusic();
        // Game time stands still from here, so a fade counting scaled time would stay where it
        // was.
        app.Time.TimeScale = 0;
        var source = music.AudioSourceList[0];
        music.fadeOut(0, 1, -1);
        RunSeconds(app, 1f);
        Assert.InRange(source.Volume, 0.6f, 0.6f + Step(0.6f, 1));
    }

    [Fact]
    public void With_music_off_the_sources_are_disabled_and_nothing_fades()
    {
        var (app, music) = NewMusic(musicSetting: 0);
        Assert.All(music.AudioSourceList, s => Assert.False(s.Enabled));
        Assert.All(music.AudioSourceCoroutineInProgress.Values, Assert.Null);
        RunSeconds(app, 1f);
        Assert.Empty(AudioSystem.Of(app).Voices());
    }

    [Fact]
    public void With_music_on_the_start_up_music_rises_from_silence_over_five_seconds()
    {
        var (app, music) = NewMusic();
        var startUp = music.AudioSourceList[2];
        Assert.True(startUp.IsPlaying);
        // The normal volume is stored before the source is silenced for its rise; otherwise the
        // fade would have no level to return to.
        Assert.Equal(0.6f, music.AudioSourceVolumeDict[startUp]);
        Assert.InRange(startUp.Volume, 0f, 0.01f);
        RunSeconds(app, 2.5f);
        Assert.InRange(startUp.Volume, 0.28f, 0.32f);
        RunSeconds(app, 2.5f);
        Assert.InRange(startUp.Volume, 0.6f, 0.6f + Step(0.6f, 5));
        Assert.False(music.AudioSourceList[0].IsPlaying);
    }

    [Theory]
    [InlineData(1, 1, "arena1")]
    [InlineData(1, 0, "track1")]  // empty clip entry
    [InlineData(1, 7, "track1")]  // no such clip
    [InlineData(5, 1, null)]      // no such source: nothing changes anywhere
    public void Changing_the_clip_needs_both_the_source_and_the_clip(int sourceIndex, int clipIndex, string? expectedOnSource1)
    {
        var (_, music) = NewMusic();
        music.changeAudioClip(sourceIndex, clipIndex);
        // A null expectation stands for no change, so the clip must still be the one NewMusic gave
        // the source.
        Assert.Equal(expectedOnSource1 ?? "track1", music.AudioSourceList[1].Clip!.Name);
    }

    [Fact]
    public void The_music_object_template_holds_looping_music_sources_and_the_arena_tracks_by_index()
    {
        var app = new App(new AppOptions { Headless = true, Seed = 5, Log = new MemoryLog() });
        var music = MusicObjectTemplate.Create(app);
        Assert.Equal(MusicObjectTemplate.ObjectName, music.SceneObject.Name);
        Assert.Equal(3, music.AudioSourceList.Count);
        Assert.All(music.AudioSourceList, s => Assert.True(s.Loop));
        Assert.Equal(SoundNames.MusicMenu, music.AudioSourceList[0].Clip!.Name);
        Assert.Equal(SoundNames.MusicStartUp, music.AudioSourceList[2].Clip!.Name);

        music.changeAudioClip(1, 3);
        Assert.Equal(SoundNames.MusicArena3, music.AudioSourceList[1].Clip!.Name);
    }
}
