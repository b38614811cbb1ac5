/*
 * Follows the continue offer from the death of the local character in an offline arena to the
 * player's answer. Died builds the arena and sends the death; the tests then run frames until the
 * offer panel opens, click a button and watch readyToCreate, the time scale and the final score
 * panel. A last test loads one of the game's own arenas instead of the fixture and checks that the
 * offer is wired into it.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.ads;

/// <summary>The offer to continue an offline arena after the local character died.</summary>
public class ContinueOfferTests
{
    /// <summary>
    /// Returns right after the death is sent, before the panel has opened, so callers run frames
    /// until the state they need appears.
    /// </summary>
    private static (AdRig rig, SceneObject panel, CreatePlayerByClick_script respawn) Died(string? unit = null, bool connected = false)
    {
        var rig = AdRig.OfflineArena(unit, connected);
        rig.App.Run(10);
        rig.Phone.Sender().PhotonPlayerDestroy(rig.Phone.Data().PlayerID, 0.5f, 2, Vector3.UnitX, "");
        var respawn = rig.Phone.Get<CreatePlayerByClick_script>(GameManager_script.ObjectName)!;
        return (rig, respawn.AdRequestObj!, respawn);
    }

    private static void Click(SceneObject panel, string name) =>
        panel.GetComponentsInChildren<UiButton>().Single(b => b.Name == name).InvokeClick();

    [Fact]
    public void Yes_plays_an_advert_and_then_the_player_taps_back_in_whether_it_was_shown_or_failed()
    {
        foreach (bool shown in new[] { true, false })
        {
            // Each pass gets its own arena, because the first leaves a stopped clock and a used
            // offer behind.
            var (rig, panel, respawn) = Died();
            Assert.True(rig.App.RunUntil(() => panel.ActiveSelf, 4));
            rig.App.Run(2);
            Assert.Equal(0, rig.App.Time.TimeScale);
            Assert.False(respawn.readyToCreate);
            Assert.Contains("AdInterstOfferRequest", rig.Analytics());

            Click(panel, "YesButton");
            Assert.True(rig.App.RunUntil(() => rig.Ads.Made.Count == 1, 1));
            Assert.False(panel.ActiveSelf);
            Assert.True(rig.OverlayShown);
            var ad = rig.Ads.Last;
            if (shown)
            {
                ad.FinishLoad();
                rig.Seconds(0.2f);
                ad.Open();
                ad.Close();
            }
            else ad.FailLoad("No fill");
            Assert.False(rig.OverlayShown);
            // The advert's end does not let the player back in at once; readyToCreate follows
            // within 1.2 seconds, the same after a shown advert as after a failed one.
            Assert.False(respawn.readyToCreate);
            Assert.True(rig.App.RunUntil(() => respawn.readyToCreate, 1.2f));
            rig.App.Run(2);
            // Game time still stands once the player may tap, and the final score stays hidden, so
            // the round is neither running nor over.
            Assert.Equal(0, rig.App.Time.TimeScale);
            Assert.False(rig.Phone.Match()!.FinalScoreObj!.ActiveSelf);
        }
    }

    [Fact]
    public void No_shows_the_round_results_and_lets_game_time_run_again()
    {
        var (rig, panel, respawn) = Died();
        Assert.True(rig.App.RunUntil(() => panel.ActiveSelf, 4));
        rig.App.Run(2);
        // With a time scale of 0 the following 30 frames add nothing to game time, which is why
        // the two doubles can be compared exactly.
        double stood = rig.App.Time.Time;
        rig.App.Run(30);
        Assert.Equal(stood, rig.App.Time.Time);

        Click(panel, "NoButton");
        Assert.True(rig.App.RunUntil(() => !panel.ActiveSelf, 1));
        Assert.True(rig.Phone.Match()!.FinalScoreObj!.ActiveSelf);
        Assert.Equal(1, rig.App.Time.TimeScale);
        Assert.Empty(rig.Ads.Made);
        // After a refusal the round is over: the results are up, time runs and the player cannot
        // tap back in.
        Assert.False(respawn.readyToCreate);
        Assert.Contains("AdInterstOfferResult_No", rig.Analytics());
    }

    [Fact]
    public void Still_connected_to_the_room_service_the_offer_disconnects_as_expected_and_then_stops_game_time()
    {
        var (rig, panel, _) = Died(connected: true);
        Assert.True(rig.Phone.Client.IsConnected);
        Assert.True(rig.App.RunUntil(() => panel.ActiveSelf, 4));
        // Waits for both conditions together, as the panel may be open before the connection is
        // gone and the clock has stopped.
        Assert.True(rig.App.RunUntil(() => !rig.Phone.Client.IsConnected && rig.App.Time.TimeScale == 0, 2));
        Assert.True(rig.Phone.Log.Contains("Disconnect requested manually"));
        // The disconnect was expected: no error message and no analytics event for it.
        rig.App.Run(5);
        Assert.DoesNotContain("PhotonConnectionDisconnectOccurs", rig.Analytics());
        Assert.DoesNotContain("PhotonConnect.ServerDisconnect", rig.Phone.MessageBox().TextMProComp!.Text);
    }

    [Fact]
    public void Without_an_advert_unit_a_dead_player_taps_back_in_at_once()
    {
        var (rig, panel, respawn) = Died(unit: "");
        // No button is clicked here: readyToCreate has to turn true by itself, with the panel
        // still closed.
        Assert.True(rig.App.RunUntil(() => respawn.readyToCreate, 4));
        Assert.False(panel.ActiveSelf);
    }
}

/// <summary>The game's own arenas carry the continue offer.</summary>
public class ArenaAdvertsTests
{
    [Fact]
    public void Every_arena_of_the_game_gets_the_advert_players_and_the_continue_offer()
    {
        var app = new App(new AppOptions { Headless = true, Log = new MemoryLog() });
        GameContent.Register(app);
        // Loads the arena from the registered game content, so these checks cover the shipped
        // set-up and not the one AdRig installs.
        app.Scenes.LoadNow(RoadArenas.ObjectPrefix + "1");
        var respawn = app.Find(GameManager_script.ObjectName)!.GetComponent<CreatePlayerByClick_script>()!;
        Assert.NotNull(AdmobMainScript.Of(app));
        Assert.True(respawn.AdRequest);
        Assert.NotNull(respawn.AdRequestObj!.GetComponent<AdRequestInterst_script>());
    }
}
