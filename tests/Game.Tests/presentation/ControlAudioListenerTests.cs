/*
 * Checks that one audio listener is enabled at a time while a guard component passes hearing
 * between the player manager's persistent listener and a scene listener. The tests step the app
 * after each change, since the guard does its work in frames, and then read the audio system's
 * list of enabled listeners. Assert.Single fails on silence as well as on two listeners at once.
 */
using Cellblast.Engine;

namespace Cellblast.Game.Tests;

public sealed class ControlAudioListenerTests
{
    [Fact]
    public void Handing_over_and_losing_the_scene_listener_always_leaves_exactly_one_heard()
    {
        var app = new App(new AppOptions { Headless = true, Seed = 2, Log = new MemoryLog() });
        var audio = AudioSystem.Of(app);
        var manager = app.CreateObject("PlayerManager");
        var main = manager.AddComponent<AudioListener>();
        var control = manager.Add(new ControlAudioListener { MainAudioListener = main });

        var character = app.CreateObject("PlayerID_test");
        var own = character.AddComponent<AudioListener>();
        // Switched off first, so that the main listener is the one enabled before the hand-over.
        own.Enabled = false;
        app.Step(0.02f);
        Assert.Same(main, Assert.Single(audio.EnabledListeners));

        control.HandOverTo(own);
        app.Step(0.02f);
        Assert.Same(own, Assert.Single(audio.EnabledListeners));
        Assert.Same(own, audio.ActiveListener);

        app.Destroy(character);
        app.Step(0.02f); // the character goes at the end of this frame
        app.Step(0.02f); // the guard sees it gone
        Assert.Same(main, Assert.Single(audio.EnabledListeners));
        Assert.True(main.Enabled);
    }

    [Fact]
    public void The_guard_leaves_the_persistent_listener_off_while_the_scene_listener_lives()
    {
        var app = new App(new AppOptions { Headless = true, Seed = 2, Log = new MemoryLog() });
        var manager = app.CreateObject("PlayerManager");
        var main = manager.AddComponent<AudioListener>();
        var scene = app.CreateObject("arena camera").AddComponent<AudioListener>();
        manager.Add(new ControlAudioListener { MainAudioListener = main, SceneAudioListener = scene });
        // Ten frames follow in which the guard could switch this back on; it must not while the
        // scene listener exists.
        main.Enabled = false;
        app.Run(10, 0.02f);
        Assert.False(main.Enabled);
        Assert.Same(scene, Assert.Single(AudioSystem.Of(app).EnabledListeners));
    }
}
