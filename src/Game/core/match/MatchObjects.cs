using System.Globalization;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Completes every arena scene with the match objects, after the arena's own objects are built:
/// "GameManagerObject" with the receiver, the match manager, the buffered deleter and the slots later parts fill; the match manager's
/// start points (the arena's "StartPosition0", "StartPosition1", ...), bot way points ("BotTarget0", ...) and music track (the arena file's); and on the arena's canvas the countdown
/// label, the level info, the in-match message "GameMsgText", the score label, the on-screen controls
/// (<see cref="TouchControls"/>) and the round results panel over them (<see cref="RoundScorePanel"/>); and the back
/// key's way to the menu.
/// What the arena already holds is kept.
/// </summary>
public static class MatchObjects
{
    public const string StartPointPrefix = "StartPosition";
    /// <summary>The arena's bot way points: markers "BotTarget0", "BotTarget1", ... in the order bots visit them.</summary>
    public const string BotTargetPrefix = "BotTarget";
    public const string CanvasName = "ArenaCanvas";
    public const string ArenaScoreName = "ArenaScore";

    /// <summary>Decorates every scene loaded after the menu (build index above 0), or those <paramref name="which"/> picks.</summary>
    public static void DecorateEveryArena(App app, Func<Scene, bool>? which = null) =>
        app.Scenes.SceneLoaded += scene =>
        {
            if (which?.Invoke(scene) ?? scene.BuildIndex > 0) Decorate(app);
        };

    public static GameManager_script Decorate(App app)
    {
        var root = app.Find(GameManager_script.ObjectName) ?? app.CreateObject(GameManager_script.ObjectName);
        Ensure<ObjectManager_script>(root);
        var gm = Ensure<GameManager_script>(root);
        if (root.GetComponent<CreatePlayerByClick_script>() == null)
            root.Add(new CreatePlayerByClick_script { Enabled = false, AdRequest = false });
        Ensure<powerup_arena_manager_script>(root);
        Ensure<NetworkResponseMonitor>(root);
        Ensure<DeleteObjectRPC>(root);

        var arena = app.FindFirst<ArenaInfo>();
        if (arena != null && gm.MusicTrackIndex == 0) gm.MusicTrackIndex = arena.MusicTrackIndex;
        if (gm.StartPostionsList.Count == 0)
            for (int i = 0; app.Find(StartPointPrefix + i.ToString(CultureInfo.InvariantCulture)) is { } point; i++)
                gm.StartPostionsList.Add(point);
        if (gm.botMovingTarget.Count == 0)
            for (int i = 0; app.Find(BotTargetPrefix + i.ToString(CultureInfo.InvariantCulture)) is { } target; i++)
                gm.botMovingTarget.Add(target);
        if (gm.BotPrefabList.Count == 0) gm.BotPrefabList.AddRange(CharacterTemplates.Names);
        if (gm.botNameList.Count == 0) gm.botNameList.AddRange(["Bobby", "Dot", "Fuse", "Kaboom", "Pip", "Sparky"]);

        GameLayers.Configure(app.Physics);
        EffectTemplates.AddBlastEmitters(app, gm);
        if (app.Find(FallZoneName) == null) AddFallZone(app, arena);
        if (app.Find(CanvasName) == null) AddInterface(app, gm);
        TouchControls.AddTo(app, gm, app.Find(CanvasName)!.Transform);
        if (gm.FinalScoreObj == null) RoundScorePanel.AddTo(app, gm);
        if (app.Find(ReturnToMainMenuFromArena.ObjectName) == null)
            app.CreateObject(ReturnToMainMenuFromArena.ObjectName).AddComponent<ReturnToMainMenuFromArena>();
        gm.StartCountdownAudioObj ??= SoundPlayer(app, "StartCountdownAudio", SoundNames.CountdownTick);
        gm.StartRoundAudioObj ??= SoundPlayer(app, "StartRoundAudio", SoundNames.StartSignal);
        if (app.Find(CameraTurnSoundName) == null) SoundPlayer(app, CameraTurnSoundName, SoundNames.CameraTurn);
        if (app.Find(SkillButtonPopupToCamera.PopupSoundName) == null) SoundPlayer(app, SkillButtonPopupToCamera.PopupSoundName, SoundNames.SkillPopUp);
        if (app.Find(SkillButtonPopupToCamera.PressedSoundName) == null) SoundPlayer(app, SkillButtonPopupToCamera.PressedSoundName, SoundNames.SkillPressed);
        var msg = app.Find(GameMsg.ObjectName)?.GetComponent<GameMsg>();
        if (msg != null) msg.SoundObj ??= SoundPlayer(app, "GameMsgAudio", SoundNames.Message);
        return gm;
    }

    public const string FallZoneName = "FallZone";
    /// <summary>Depth of the fall zone's top below the floor's top, and how far it reaches beyond the arena's edges.</summary>
    public const float FallZoneDepth = 2.5f, FallZoneMargin = 30f;

    /// <summary>
    /// One wide trigger under the whole arena: whatever drops through a hole or off an edge falls into it. An
    /// arena without size information (a test scene) gets a zone round the origin.
    /// </summary>
    private static void AddFallZone(App app, ArenaInfo? arena)
    {
        float w = arena is { Width: > 0 } ? arena.Width : 20, d = arena is { Depth: > 0 } ? arena.Depth : 20;
        var zone = app.CreateObject(FallZoneName);
        zone.Transform.Position = new Vector3((w - 1) / 2f, 0.5f - FallZoneDepth - 1f, (d - 1) / 2f);
        zone.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(w + 2 * FallZoneMargin, 2f, d + 2 * FallZoneMargin) });
        zone.AddComponent<FallDetectScript>();
    }

    /// <summary>The sound player the controller's camera turns use.</summary>
    public const string CameraTurnSoundName = "AudioObject_CameraRotate";

    /// <summary>An object that plays one synthesized clip when asked for sound 0 or a random sound.</summary>
    private static SceneObject SoundPlayer(App app, string name, string clip)
    {
        var o = app.CreateObject(name);
        o.AddComponent<AudioSource>();
        o.Add(new SoundScript { AudioClipList = [SoundBank.Of(app)[clip]], DontDoublePlay = true });
        return o;
    }

    private static T Ensure<T>(SceneObject o) where T : Component, new() => o.GetComponent<T>() ?? o.AddComponent<T>();

    private static void AddInterface(App app, GameManager_script gm)
    {
        var canvas = GameUi.ScreenCanvas(app, CanvasName).Transform;
        gm.StartCountDownObj = GameUi.Label(app, "StartCountDown", canvas, Anchor.Center, new Vector2(0, 60), new Vector2(300, 200), 140).SceneObject;
        // The arena's title where the table has one ("Arena.Lvl2"), else its scene name.
        var scene = app.Scenes.Active.Name;
        var title = app.Localization.Has("Arena." + scene) ? app.Localization.Get("Arena." + scene) : scene;
        gm.Level_infoObj = GameUi.Label(app, "Level_info", canvas, Anchor.Center, new Vector2(0, -90), new Vector2(600, 60), 36, title).SceneObject;

        var msgLabel = GameUi.Label(app, GameMsg.ObjectName, canvas, Anchor.Center, new Vector2(0, 110), new Vector2(900, 90), 54);
        // As wide as the window allows, less a margin, so a tall window wraps a long message instead of cutting it off;
        // low enough that a message of two lines in a wide window stays clear of the score and its goal.
        msgLabel.SceneObject.GetComponent<RectLayout>()!.Stretch(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(40, 65), new Vector2(-40, 155));
        msgLabel.SceneObject.AddComponent<GameMsg>().TextMProComp = msgLabel;

        var score = GameUi.Label(app, ArenaScoreName, canvas, Anchor.TopRight, new Vector2(-20, -20), new Vector2(220, 70), 48, "0");
        OfflineGoalBar.AddTo(app, canvas, score.SceneObject.AddComponent<ArenaScoreRedraw>());
        gm.InterfaceToDisableTMPLink1 = score;

    }
}
