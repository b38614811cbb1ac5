/*
 * Plays a seeded offline round without a window and checks which clips sound at which stage.
 * StartLvl1 sets the round going, Match finds its manager once it exists, and RunHearing steps the
 * app while collecting clip names in a set the test owns. A test clears that set before the action
 * it wants to hear, so that earlier sounds cannot satisfy the check.
 */
using Cellblast.Engine;

namespace Cellblast.Game.Tests.presentation;

/// <summary>What a quick offline round in Lvl1 sounds like: the arena track dips for the countdown and comes
/// up when play starts, the countdown ticks and the start signal play, camera turns and interface clicks sound.</summary>
public class MatchSoundTests
{
    private static App StartLvl1()
    {
        var app = new App(new AppOptions { Headless = true, Seed = 4, Log = new MemoryLog() });
        GameContent.Register(app);
        QuickStart.Begin(app, new QuickStartOptions { Scene = "Lvl1", Offline = true, Login = "soundtester" });
        return app;
    }

    private static GameManager_script? Match(App app) => app.Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>();

    /// <summary>Steps the app, gathering the names of every clip heard.</summary>
    private static bool RunHearing(App app, HashSet<string> heard, Func<bool> until, float seconds)
    {
        // The condition is tested before each step and once more after the last, so one that
        // already holds costs no frame. With a condition that stays false this simply runs the
        // time out: 2.5 s is about 150 steps.
        for (float t = 0; t < seconds; t += 1 / 60f)
        {
            if (until()) return true;
            app.Step(1 / 60f);
            foreach (var v in AudioSystem.Of(app).Voices()) heard.Add(v.Clip.Name);
        }
        return until();
    }

    [Fact]
    public void Countdown_dips_the_arena_music_ticks_and_ends_on_the_start_signal()
    {
        var app = StartLvl1();
        var heard = new HashSet<string>();
        // While there is no match yet both sides are false, since comparing null with 5 gives
        // false, so the run goes on until the round appears or 5 s are up.
        Assert.True(RunHearing(app, heard, () => Match(app)?.CountdownStarted == true || Match(app)?.StartCountTimer < 5, 5));
        var music = app.Find(MusicObjectTemplate.ObjectName)!.GetComponent<MusicScript>()!;
        // Source 1 carries the arena track; the match's track index picks its clip.
        var arenaSource = music.AudioSourceList[1];
        Assert.Equal(music.AudioClipList[Match(app)!.MusicTrackIndex], arenaSource.Clip);

        RunHearing(app, heard, () => false, 2.5f);
        Assert.InRange(arenaSource.Volume, 0f, 0.06f); // dipped under the countdown
        Assert.True(RunHearing(app, heard, () => Match(app)!.GameStarted, 8));
        Assert.Contains(SoundNames.CountdownTick, heard);
        Assert.Contains(SoundNames.StartSignal, heard);

        RunHearing(app, heard, () => false, 1.5f);
        Assert.True(arenaSource.Volume > 0.2f, $"the arena track should be back up, is {arenaSource.Volume}");
        Assert.True(arenaSource.IsPlaying);
    }

    [Fact]
    public void Camera_turns_and_presses_on_controls_make_their_sounds()
    {
        var app = StartLvl1();
        var heard = new HashSet<string>();
        Assert.True(RunHearing(app, heard, () => Match(app)?.GameStarted == true, 12));
        var controller = Match(app)!.LocalPlayerObject!.GetComponent<Controller_Script_2>()!;
        // Forgets the countdown and start sounds, leaving what is heard in the 0.3 s after the
        // turn.
        heard.Clear();
        controller.RotateCamera("right");
        RunHearing(app, heard, () => false, 0.3f);
        Assert.Contains(SoundNames.CameraTurn, heard);

        // A press on any button clicks.
        var canvasObj = app.CreateObject("TestCanvas");
        canvasObj.AddComponent<Canvas>();
        var buttonObj = app.CreateObject("TestButton", canvasObj.Transform);
        buttonObj.AddComponent<RectLayout>().Place(Anchor.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 100));
        buttonObj.Add(new UiImage { BlocksPointer = true });
        var button = buttonObj.AddComponent<UiButton>();
        app.Step(1 / 60f);
        heard.Clear();
        var centre = button.GetComponent<RectLayout>()!.ScreenCenter;
        app.Input.BeginFrame();
        app.Input.SetMouse(centre, true);
        RunHearing(app, heard, () => false, 0.2f);
        // Either click clip will do; on failure the message lists what was heard instead.
        Assert.True(heard.Contains(SoundNames.Click) || heard.Contains(SoundNames.Click2), string.Join(", ", heard));
    }
}
