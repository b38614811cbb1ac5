using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Adds the match objects to the arena scene being built: "GameManagerObject" with the receiver, the match
/// manager and the slots later parts fill, the start points, the countdown label and level info, the in-match
/// message "GameMsgText", the score label and the round-results panel.
/// </summary>
public static class MatchObjects
{
    /// <param name="startPoints">Index 0 for the offline player, 1 onwards for the room's player numbers.</param>
    public static GameManager_script Decorate(App app, Func<SceneObject, ITextLabel> addLabel, IReadOnlyList<Vector3> startPoints)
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

        var countdown = app.CreateObject("StartCountDown");
        addLabel(countdown);
        gm.StartCountDownObj = countdown;
        var info = app.CreateObject("Level_info");
        addLabel(info).Text = app.Scenes.Active.Name;
        gm.Level_infoObj = info;

        var msg = app.CreateObject(GameMsg.ObjectName);
        msg.AddComponent<GameMsg>().TextMProComp = addLabel(msg);

        var score = app.CreateObject("ArenaScore");
        addLabel(score).Text = "0";
        score.AddComponent<ArenaScoreRedraw>();

        var results = app.CreateObject("FinalScore");
        var panel = results.AddComponent<RoundResultsPanel>();
        panel.ScoreText = addLabel(results);
        results.SetActive(false);
        gm.FinalScoreObj = results;
        return gm;
    }
}
