/*
 * Checks the PlayerManager object and a component that hides its object once the match runs. The
 * first tests need just a headless app with a fixed seed and a memory log. The last one loads an
 * offline arena on a phone, because it has to wait for a real match start.
 */
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.core;

/// <summary>What the match reads of "PlayerManager": the player ID, the kept first instance, the interface flag;
/// and the companions that wait for the match to start.</summary>
public class PlayerManagerTests
{
    /// <summary>
    /// Seven and eight characters are the two sides of the limit: "abcdefg" stays whole, "abcdefgh"
    /// loses its last letter.
    /// </summary>
    [Theory]
    [InlineData("abc", "PlayerID_abc_")]
    [InlineData("abcdefg", "PlayerID_abcdefg_")]
    [InlineData("abcdefgh", "PlayerID_abcdefg_")]
    [InlineData("0123456789abcdef", "PlayerID_0123456_")]
    public void The_player_ID_takes_the_login_whole_below_eight_characters_else_its_first_seven(string login, string head)
    {
        var app = new App(new AppOptions { Headless = true, Seed = 4, Log = new MemoryLog() });
        var data = PlayerManagerObject.Create(app).GetComponent<PlayerDataManager_script>()!;
        var id = data.MakePlayerID(login);
        Assert.StartsWith(head, id);
        // Whatever follows the head must be a plain number, or the parse throws and the test
        // fails.
        var number = int.Parse(id[head.Length..]);
        Assert.InRange(number, 0, 999999);
        Assert.Equal(id, data.PlayerID);
    }

    [Fact]
    public void A_newer_PlayerManager_removes_itself_and_the_first_survives_scene_loads()
    {
        var app = new App(new AppOptions { Headless = true, Seed = 4, Log = new MemoryLog() });
        app.Scenes.Add("Menu", a => PlayerManagerObject.Create(a));
        app.Scenes.Add("Other", _ => { });
        app.Scenes.LoadNow(0);
        var first = app.Find(PlayerDataManager_script.ObjectName)!;
        app.Run(2);
        app.Scenes.LoadNow("Other");
        // Loading the first scene again creates a second PlayerManager beside the kept one; the
        // two frames after it let the newcomer go.
        app.Scenes.LoadNow(0);
        app.Run(2);
        // Inactive ones are included, so a duplicate that was merely switched off would still be
        // counted.
        var all = app.FindAll<PlayerDataManager_script>(includeInactive: true);
        Assert.Same(first, Assert.Single(all).SceneObject);
    }

    [Fact]
    public void The_in_match_interface_flag_comes_from_the_settings_store()
    {
        var app = new App(new AppOptions { Headless = true, Seed = 4, Log = new MemoryLog() });
        app.Settings.SetInt("InGameInterfaceDisable", 1);
        Assert.True(PlayerManagerObject.Create(app).GetComponent<PlayerDataManager_script>()!.InGameInterfaceDisable);
    }

    [Fact]
    public void An_object_switches_off_a_while_after_the_match_started()
    {
        var phone = new Phones(1, p => MatchWorld.Install(p))[0];
        phone.LoadArena(offline: true);
        phone.App.Run(2);
        var hint = phone.App.CreateObject("hint");
        hint.Add(new DisableAfterGameStart { TimeToDisable = 1f });
        var gm = phone.Match()!;
        Assert.True(phone.App.RunUntil(() => gm.GameStarted, 6));
        phone.App.Run(30);
        Assert.True(hint.ActiveSelf);
        // Now 80 frames, about 1.33 s, have passed since the start was seen, which is more than
        // the 1 s delay; the check before came at 0.5 s.
        phone.App.Run(50);
        Assert.False(hint.ActiveSelf);
    }
}
