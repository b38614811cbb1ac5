using Cellblast.Game.Tests.menus;

namespace Cellblast.Game.Tests.ads;

/// <summary>The whole game on the cloud store: the road's advert decision after five arenas.</summary>
public class MenuAdvertTests
{
    [Fact]
    public void After_five_arenas_the_menu_plays_a_house_advert_and_the_count_starts_again()
    {
        using var rig = new MenuRig();
        var app = rig.Registered("viewer", "Vic");
        var uid = MenuRig.Uid(app);
        rig.Set($"players_list/{uid}/ArenaAdCount", 5);
        MenuRig.RunUntil(app, () => AdPlayback.Profile(app)!.ReadRecordInt("ArenaAdCount") == 5, "the count to arrive");
        // Arenas were played in this run: this is not its first menu.
        PlayerDataManager_script.Of(app)!.FirstStart = false;
        app.Scenes.LoadNow(0);

        MenuRig.RunUntil(app, () => app.FindFirst<HouseAdPanel>() != null, "the advert");
        Assert.False(MenuRig.Shown(AdmobMainScript.Of(app)!.GetComponent<AdmobInterstitialScript>()!.AdQuestionObj));
        MenuRig.RunUntil(app, () => (int?)rig.Read($"players_list/{uid}/ArenaAdCount") == 0, "the count to start again");
        MenuRig.RunUntil(app, () => app.FindFirst<HouseAdPanel>() == null, "the advert to end");
        Assert.False(PlayerDataManager_script.Of(app)!.AdInprogress);
        Assert.Equal(1, app.Settings.GetInt(AdPlayback.TotalCountKey));
    }
}
