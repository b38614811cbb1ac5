using Cellblast.Cloud;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The main menu, build index 0: it brings "PlayerManager" (a newer copy removes itself when the menu loads
/// again, so the first one and its sign-in live for the whole run), the music, the start-up screens, the 3D road
/// with its arena objects and the menu canvas. A player who never started an arena goes from the start-up fill
/// to the first-play scene, the tutorial arena offline. Under a developer quick start the menu is only the stage
/// the quick start waits on.
/// </summary>
public static class MainMenuScene
{
    public const string SceneName = "Menu";
    /// <summary>The scene a player who never started an arena is taken to.</summary>
    public const string FirstPlayScene = RoundScoreShowScript.TutorialScene;

    /// <summary>Registers the menu as build index 0 (its templates come with the game's, <see cref="GameContent"/>).</summary>
    public static void Register(App app)
    {
        int index = app.Scenes.Add(SceneName, Build);
        if (index != 0) throw new InvalidOperationException($"the menu must be build index 0, but {index} scenes came before it");
    }

    private static void Build(App app)
    {
        if (app.GetService<QuickStartSession>() != null)
        {
            QuickStage(app);
            return;
        }
        var manager = PlayerManagerObject.Create(app, app.GetService<ICloudBackend>() != null ? QuickStart.AddCloudProfile : null);
        var data = manager.GetComponent<PlayerDataManager_script>()!;
        data.ConnectAtStartup = true;
        manager.Add(new LoadSceneByNameOrId { SceneName = FirstPlayScene, SetOffline = true });
        StartupScreens.AddTo(app, manager);
        MusicObjectTemplate.Create(app, manager.Transform);

        var arenas = RoadArenas.From(app);
        var world = MenuWorld.Build(app, arenas);
        var menu = MainMenuCanvas.Build(app, arenas);
        // The master chooses among the arenas on the road.
        if (PhotonConnect_script.Of(app) is { Lvl_objects: null } matchmaking) matchmaking.Lvl_objects = world.LvlObjects;
        OfflineArenaChoice.AddTo(app, world.LvlObjects, menu.MenuMainOptions?.FindChild("ArenaListButton"));
        var adverts = AdMobObject.Create(app, arena: false);
        // The developer switch of the command line plays an advert on the first menu of the run.
        if (AdsOptions.Of(app).StartAdOnMenu && data.FirstStart && adverts.GetComponent<AdmobInterstitialScript>() is { } interstitial)
            interstitial.StartAdTrigger = true;
        var road = menu.SceneObject.Add(new UpdatePlayersOnline
        {
            Lvl_objects = world.LvlObjects,
            RootOnlineObj = world.RootOnline,
            PlayOnlineMenu = menu.MenuPlayOnlineOptions,
            CloudObj1 = world.Clouds[0], CloudObj2 = world.Clouds[1], CloudObj3 = world.Clouds[2], CloudObj4 = world.Clouds[3],
        });
        ArenaChoiceSign.AddTo(app, menu, road);
    }

    /// <summary>The stage a quick start waits on: a camera over the sky.</summary>
    private static void QuickStage(App app)
    {
        var camera = app.CreateObject("MainCamera");
        camera.Tag = "MainCamera";
        camera.Add(new Camera { Background = MenuWorld.Sky });
    }
}
