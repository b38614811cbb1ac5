using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Adds the match objects to the arena scene being built: "GameManagerObject" with the receiver, the match
/// manager and the slots later parts fill, the start points, and on the arena's canvas the countdown label,
/// the level info, the in-match message "GameMsgText", the score label and the round-results panel.
/// </summary>
public static class MatchObjects
{
    /// <param name="startPoints">Index 0 for the offline player, 1 onwards for the room's player numbers.</param>
    public static GameManager_script Decorate(App app, IReadOnlyList<Vector3> startPoints)
    {
        var root = app.CreateObject(GameManager_script.ObjectName);
        root.AddComponent<ObjectManager_script>();
        var gm = root.AddComponent<GameManager_script>();
        root.Add(new CreatePlayerByClick_script { Enabled = false, AdRequest = false });
        root.AddComponent<powerup_arena_manager_script>();
        root.AddComponent<NetworkResponseMonitor>();

        for (int i = 0; i < startPoints.Count; i++)
        {
            var point = app.CreateObject("StartPosition" + i);
            point.Transform.Position = startPoints[i];
            gm.StartPostionsList.Add(point);
        }
        gm.BotPrefabList.AddRange(StandInCharacter.TemplateNames);
        gm.botNameList.AddRange(["Bobby", "Dot", "Fuse", "Kaboom", "Pip", "Sparky"]);

        var canvas = GameUi.ScreenCanvas(app, "ArenaCanvas").Transform;
        gm.StartCountDownObj = GameUi.Label(app, "StartCountDown", canvas, Anchor.Center, new Vector2(0, 60), new Vector2(300, 200), 140).SceneObject;
        gm.Level_infoObj = GameUi.Label(app, "Level_info", canvas, Anchor.Center, new Vector2(0, -90), new Vector2(600, 60), 36,
            app.Scenes.Active.Name).SceneObject;

        var msgLabel = GameUi.Label(app, GameMsg.ObjectName, canvas, Anchor.Center, new Vector2(0, 180), new Vector2(900, 90), 54);
        msgLabel.SceneObject.AddComponent<GameMsg>().TextMProComp = msgLabel;

        var score = GameUi.Label(app, "ArenaScore", canvas, Anchor.TopRight, new Vector2(-20, -20), new Vector2(220, 70), 48, "0");
        score.SceneObject.AddComponent<ArenaScoreRedraw>();

        var results = GameUi.Panel(app, "FinalScore", canvas, Anchor.Center, Vector2.Zero, new Vector2(520, 380)).SceneObject;
        var panel = results.AddComponent<RoundResultsPanel>();
        panel.ScoreText = GameUi.Label(app, "Scores", results.Transform, Anchor.Top, new Vector2(0, -20), new Vector2(480, 240), 34);
        GameUi.Button(app, "NextRound", results.Transform, Anchor.Bottom, new Vector2(0, 24), new Vector2(300, 70), "Next round", panel.NextRound);
        results.SetActive(false);
        gm.FinalScoreObj = results;
        return gm;
    }
}
