using System.Collections;
using System.Globalization;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The round results panel (the match manager's <c>FinalScoreObj</c>). Enabling it ends the round on this phone:
/// it leaves the room online, reports the finish, plays the result sound, reveals the score lines one by one,
/// pays the round's total as coins and GO points into the player record, records an offline win or an arena's
/// best score, and finally offers the next step. Online rounds whose room was already lost go straight back to
/// the menu without rewards. All waits run on real time: offline the game world stands still behind the panel.
/// </summary>
/// <remarks>
/// The record is written once per round. Enabling the panel again replays the lines as they were decided the
/// first time, without a second payment, win count or best score.
/// </remarks>
public sealed class RoundScoreShowScript : Component
{
    /// <summary>Scene name of the tutorial arena, after whose first win no "harder to win" notice shows.</summary>
    public const string TutorialScene = "Off_tut";

    /// <summary>Score of the consolation line, x 1000.</summary>
    public const int PartyScoreAmount = 50000;

    /// <summary>Basic pause in seconds between revealed lines.</summary>
    public float AppearTime = 0.35f;
    /// <summary>An online game was found while this offline round ran.</summary>
    public bool GameFound;
    public SceneObject? ArenaScoreHeaderObj, ArenaScoreCounterObj;
    public SceneObject? WinScoreHeaderObj, WinScoreCountObj;
    public SceneObject? NewHiScoreHeaderObj, OldHiScoreHeaderObj;
    public SceneObject? ForWinNeedsHeaderObj, ForWinNeedsCountObj;
    public SceneObject? BlastScoreHeaderObj, BlastScoreCountObj;
    public SceneObject? PartyScoreHeader, PartyScoreCountObj;
    public SceneObject? GoalScoreHeaderObj, GoalScoreCountObj;
    public SceneObject? TotalScoreHeaderObj, TotalScoreCountObj;
    public SceneObject? GoPointsHeaderObj, GoPointsCountObj;
    /// <summary>The final choice: continue, or go to the game that was found.</summary>
    public SceneObject? ContinueObj, GameFoundObj;
    /// <summary>Result sounds by number: 0 some score, 1 a win, 2 nothing at all.</summary>
    public SceneObject? SoundObj;
    /// <summary>Its sound finishes before the menu loads.</summary>
    public SceneObject? ContinueSoundObj;
    /// <summary>Shown after the first win on an offline arena.</summary>
    public SceneObject? HarderToWinObj;
    /// <summary>The row of golden-bomb slots, shown in offline rounds.</summary>
    public SceneObject? GoldenBombsObj;
    /// <summary>One entry per golden-bomb slot, in win order; each entry's grandparent is the slot's holder.</summary>
    public List<SceneObject> goldenBombsListChildPartSyst = new();
    public SceneObject? LeftStickToDisable, RightStickToDisable, LeftBombButToDisable, RightBombButToDisable,
        LeftRotateButToDisable, RightRotateButToDisable;
    public SceneObject? GameManagerObj;
    public SceneObject? PlayerManagerObj;

    /// <summary>What the first showing decided, so that a second one shows the same and writes nothing.</summary>
    private sealed class Outcome
    {
        public int WinScoreAtOpen;
        public HiscoreResult Hiscore;
        public string OldHiscoreText = "";
    }

    private enum HiscoreResult { NotChecked, New, Old }

    private Outcome? _outcome;
    private TimedTask? _returnTask;

    private GameManager_script? Match => GameManagerObj?.GetComponent<GameManager_script>();
    private PlayerDataManager_script? PlayerData => PlayerManagerObj?.GetComponent<PlayerDataManager_script>();
    private IMatchProfileStore? Profile => PlayerManagerObj?.GetComponent<IMatchProfileStore>();
    private RoomConnection? Room => RoomConnection.Of(App);

    protected override void OnEnable()
    {
        GameManagerObj = Find(GameManager_script.ObjectName);
        PlayerManagerObj = Find(PlayerDataManager_script.ObjectName);
        var respawn = GameManagerObj?.GetComponent<CreatePlayerByClick_script>();
        if (respawn != null) respawn.Enabled = false;
        foreach (var control in new[] { LeftStickToDisable, RightStickToDisable, LeftBombButToDisable, RightBombButToDisable, LeftRotateButToDisable, RightRotateButToDisable })
            control?.SetActive(false);

        var gm = Match;
        bool offline = gm?.offline ?? false;
        if (gm != null && (Room?.InRoom == true || offline)) StartTask(RoundScoreShow(gm));
        else _returnTask = StartTask(returnToMainMenuCoroutine());

        if (offline && Room?.Client.IsConnected != true)
        {
            App.Log.Info("RoundScoreShow Pause time for offline score");
            App.Time.TimeScale = 0f;
        }
        Music?.fadeIn(1, 1f, 0.05f);
    }

    private MusicScript? Music => Find(MusicObjectTemplate.ObjectName)?.GetComponent<MusicScript>();

    /// <summary>Bound to the continue button: back to the main menu.</summary>
    public void returnToMainMenu()
    {
        if (_returnTask is { IsRunning: true }) return;
        _returnTask = StartTask(returnToMainMenuCoroutine());
    }

    /// <summary>Bound to the game-found button: on to the online game that matchmaking holds for this phone, or back
    /// to the menu when that game is gone.</summary>
    public void GoToFoundGame()
    {
        if (Room?.InRoom == true && PhotonConnect_script.Of(App) is { } matchmaking)
        {
            PlayerData?.GetComponent<PlayerInterfaceManager>()?.PleaseWaitObj?.SetActive(true);
            matchmaking.FoundGameAccepted = true;
            return;
        }
        returnToMainMenu();
    }

    private IEnumerator RoundScoreShow(GameManager_script gm)
    {
        bool first = _outcome == null;
        var outcome = _outcome ??= new Outcome { WinScoreAtOpen = gm.WinScore };
        float a = AppearTime;
        var scene = App.Scenes.Active.Name;
        var profile = Profile;

        // Step 0: the round is over for this phone.
        if (gm.LocalPlayerObject != null) Destroy(gm.LocalPlayerObject);
        if (gm.offline)
        {
            for (int i = 0; i < gm.offlineWinCount && i < 5; i++) Holder(i)?.SetActive(true);
        }
        else if (first && Room is { InRoom: true } room) room.Client.LeaveRoom();
        bool won = outcome.WinScoreAtOpen > 0;
        RoundScorePanel.Arrange(SceneObject, Rows(gm, won, scene));
        if (GetComponent<RectLayout>() is { } card) Find(GameMsg.ObjectName)?.GetComponent<GameMsg>()?.StandAbove(card.SizeDelta.Y);
        if (first)
            Analytics.LogEvent(App, "LevelFinish_" + (gm.offline ? "offline" : "online") + "_" + scene + "_" + (outcome.WinScoreAtOpen < 1 ? "fail" : "win"),
                "offlineWinCount", gm.offlineWinCount);
        ArenaScoreHeaderObj?.SetActive(false);
        ArenaScoreCounterObj?.SetActive(false);
        PlayResultSound((gm.offline && GameFound) || won ? 1 : gm.GoalScore != 0 ? 0 : gm.BlastScore == 0 ? 2 : 0);

        if (won)
        {
            if (PlayerData is { } data) data.lastRoundWin = true;
            yield return Wait.UnscaledSeconds(a);
            // Step 1: the win line.
            Line(WinScoreHeaderObj, Text("GameManager.WinScoreHeader"), WinScoreCountObj, "= " + Points(outcome.WinScoreAtOpen));
            if (gm.offline)
            {
                if (first) profile?.SetOfflineWinCount(gm.offlineWinCount + 1, scene);
                if (gm.offlineWinCount == 0 && scene != TutorialScene) HarderToWinObj?.SetActive(true);
                yield return Wait.UnscaledSeconds(2 * a);
                // Step 2: this win's golden bomb.
                if (gm.offlineWinCount + 1 <= 4)
                {
                    Holder(gm.offlineWinCount)?.SetActive(true);
                    Entry(gm.offlineWinCount)?.SetActive(true);
                }
            }
        }
        else if (gm.offline && gm.offlineScoreToWin != 0)
        {
            yield return Wait.UnscaledSeconds(a);
            // Step 3: the score that would have won.
            Line(ForWinNeedsHeaderObj, Text("GameManager.ForWinNeeds"), ForWinNeedsCountObj, ": " + Points(gm.offlineScoreToWin));
        }
        else if (gm.offline)
        {
            if (first) CheckHiscore(gm, outcome, scene, profile);
            ShowHiscore(outcome);
        }

        // Blast and goal lines.
        if (gm.BlastScore > 0)
        {
            yield return Wait.UnscaledSeconds(a);
            Line(BlastScoreHeaderObj, Text("GameManager.BlastScoreHeader") + " x" + Number(gm.BlastCounter), BlastScoreCountObj, "= " + Points(gm.BlastScore));
        }
        if (gm.GoalScore > 0)
        {
            yield return Wait.UnscaledSeconds(a);
            Line(GoalScoreHeaderObj, Text("GameManager.GoalScoreHeader") + " x" + Number(gm.GoalCounter), GoalScoreCountObj, "= " + Points(gm.GoalScore));
        }

        // The party line: online rounds with no score at all.
        if (gm.offline || gm.WinScore != 0 || gm.GoalScore != 0 || gm.BlastScore != 0)
        {
            yield return Wait.UnscaledSeconds(2 * a);
        }
        else
        {
            yield return Wait.UnscaledSeconds(a);
            gm.PartyScore = PartyScoreAmount;
            Line(PartyScoreHeader, Text("GameManager.PartyScoreHeader"), PartyScoreCountObj, "= " + Points(PartyScoreAmount));
            yield return Wait.UnscaledSeconds(2 * a);
        }

        // Step 7: the total, paid as coins; step 8: the same as GO points.
        int total = gm.WinScore / 1000 + gm.BlastScore / 1000 + gm.GoalScore / 1000 + gm.PartyScore / 1000;
        Line(TotalScoreHeaderObj, Text("GameManager.TotalScoreHeader"), TotalScoreCountObj, "= " + Number(total));
        if (first) profile?.AddCoins(total * 1000);
        yield return Wait.UnscaledSeconds(2 * a);
        Line(GoPointsHeaderObj, Text("GameManager.GoPointsHeader"), GoPointsCountObj, "= " + Number(total));
        if (first) profile?.AddGoPoints(total * 1000);
        yield return Wait.UnscaledSeconds(2 * a);

        // Step 9: the next step.
        (GameFound ? GameFoundObj : ContinueObj)?.SetActive(true);
    }

    /// <summary>The rows the reveal below fills, in order: the verdict (a win, the score a win needed, or the best
    /// score), the golden bombs, the notice, blasts or taking part, goals, the total and the GO points.</summary>
    private List<SceneObject?[]> Rows(GameManager_script gm, bool won, string scene)
    {
        var rows = new List<SceneObject?[]>();
        if (won || gm.offline)
            rows.Add([WinScoreHeaderObj, WinScoreCountObj, ForWinNeedsHeaderObj, ForWinNeedsCountObj, NewHiScoreHeaderObj, OldHiScoreHeaderObj]);
        if (gm.offline) rows.Add([GoldenBombsObj]);
        if (won && gm.offline && gm.offlineWinCount == 0 && scene != TutorialScene) rows.Add([HarderToWinObj]);
        bool party = !gm.offline && gm.WinScore == 0 && gm.GoalScore == 0 && gm.BlastScore == 0;
        if (gm.BlastScore > 0 || party) rows.Add([BlastScoreHeaderObj, BlastScoreCountObj, PartyScoreHeader, PartyScoreCountObj]);
        if (gm.GoalScore > 0) rows.Add([GoalScoreHeaderObj, GoalScoreCountObj]);
        rows.Add([TotalScoreHeaderObj, TotalScoreCountObj]);
        rows.Add([GoPointsHeaderObj, GoPointsCountObj]);
        return rows;
    }

    /// <summary>Offline rounds with no win and no required score compete for the arena's best score.</summary>
    private void CheckHiscore(GameManager_script gm, Outcome outcome, string scene, IMatchProfileStore? profile)
    {
        int g = gm.GoalScore / 1000;
        var playerName = PlayerData?.PlayerName ?? "";
        var stored = profile?.ReadHiscore(scene + "/score");
        if (stored != null && int.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out int old))
        {
            if (old < g)
            {
                App.Log.Info("New hiscore=" + Number(g) + " old score=" + Number(old));
                outcome.Hiscore = HiscoreResult.New;
                profile!.SetupNewHiScore(scene, playerName, g);
                if (PlayerData is { } data) data.lastRoundWin = true;
                gm.WinScore = gm.ScoreForWin;
                return;
            }
            outcome.Hiscore = HiscoreResult.Old;
            // The holder's name is another player's text: it must not bring its own markup into the label.
            var holder = PlainText(profile!.ReadHiscore(scene + "/name") ?? "");
            outcome.OldHiscoreText = Text("GameManager.OldHiScoreIs") + " <color=red>" + Number(old) + "</color> " +
                                     Text("GameManager.OldHiScoreBy") + " <color=red>" + holder + "</color> ";
            return;
        }
        if (stored != null) App.Log.Warn("The stored hiscore of " + scene + " is not a whole number: " + stored);
        App.Log.Info("Score Not exist  ");
        outcome.Hiscore = HiscoreResult.New;
        profile?.SetupNewHiScore(scene, playerName, g);
    }

    private void ShowHiscore(Outcome outcome)
    {
        if (outcome.Hiscore == HiscoreResult.New) NewHiScoreHeaderObj?.SetActive(true);
        else if (outcome.Hiscore == HiscoreResult.Old && OldHiScoreHeaderObj != null)
        {
            SetText(OldHiScoreHeaderObj, outcome.OldHiscoreText);
            OldHiScoreHeaderObj.SetActive(true);
        }
    }

    private IEnumerator returnToMainMenuCoroutine()
    {
        PlayerData?.GetComponent<PlayerInterfaceManager>()?.PleaseWaitObj?.SetActive(true);
        yield return Wait.UnscaledSeconds(0.1f);
        var sound = ContinueSoundObj?.GetComponent<AudioSource>();
        while (sound != null && sound.IsPlaying) yield return Wait.UnscaledSeconds(0.1f);
        ReturnToMainMenuFromArena.LeaveArena(App, PlayerManagerObj);
        SceneObject.SetActive(false);
    }

    private void PlayResultSound(int number) => SoundObj?.SendMessage("SoundPlayNumber", number);

    private SceneObject? Entry(int i) => i >= 0 && i < goldenBombsListChildPartSyst.Count ? goldenBombsListChildPartSyst[i] : null;

    private SceneObject? Holder(int i) => Entry(i)?.Transform.Parent?.Parent?.SceneObject;

    private string Text(string key) => App.Localization.Get(key);

    private static void Line(SceneObject? header, string headerText, SceneObject? count, string countText)
    {
        SetText(header, headerText);
        SetText(count, countText);
        header?.SetActive(true);
        count?.SetActive(true);
    }

    private static void SetText(SceneObject? obj, string text)
    {
        var label = obj?.GetComponent<UiLabel>() ?? obj?.GetComponentInChildren<UiLabel>(includeInactive: true);
        if (label != null) label.Text = text;
    }

    private static string Points(int thousandths) => Number(thousandths / 1000);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The text with its angle brackets replaced by look-alikes, so that it shows as written.</summary>
    internal static string PlainText(string text) => text.Replace('<', '‹').Replace('>', '›');
}
