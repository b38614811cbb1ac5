using System.Collections;
using System.Globalization;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The difficulty of an offline arena, on its "GameManagerObject": the more often the player has won the arena
/// before, the higher the score goal, the larger the reward for winning and the stronger the creatures. Levels 0
/// to 5 take their values from the fields below (an arena file may change every one); from the sixth win on there
/// is no score goal any more and a win is worth 10000 points. At the start of play it announces the level and
/// the arena's own start message. Online matches on the same arena keep the arena's values.
/// </summary>
public sealed class OfflineDifficultSetup_script : Component
{
    public const string DifficultyKeyPrefix = "GameManager.difficult";

    /// <summary>Win grant, x 1000, past the last level.</summary>
    public const int ScoreForWinPastLevels = 10000000;

    /// <summary>Extra creatures allowed at once per past win.</summary>
    public int MaxActiveAtStartToWinMultipl = 2;
    /// <summary>Localization key of the arena's start message; empty: no messages at all.</summary>
    public string StartMessageToLocalise = "";
    public int StartMessageShowTime = 6;
    public CreateRabbitScript_infinity? CreateRabbitComp;

    // Per level: the score goal in whole points (0 keeps the match manager's), the win grant in whole points, and
    // the spawner's three spacings (0 keeps the spawner's).
    public int ScoreToWin0 = 100, ScoreForWin0 = 500, BombRabbitEvery0, ThrowRabbitEvery0, KickRabbitEvery0;
    public int ScoreToWin1 = 200, ScoreForWin1 = 1000, BombRabbitEvery1, ThrowRabbitEvery1, KickRabbitEvery1;
    public int ScoreToWin2 = 300, ScoreForWin2 = 2000, BombRabbitEvery2, ThrowRabbitEvery2, KickRabbitEvery2;
    public int ScoreToWin3 = 400, ScoreForWin3 = 3000, BombRabbitEvery3, ThrowRabbitEvery3, KickRabbitEvery3;
    public int ScoreToWin4 = 500, ScoreForWin4 = 4000, BombRabbitEvery4, ThrowRabbitEvery4, KickRabbitEvery4;
    public int ScoreToWin5 = 600, ScoreForWin5 = 5000, BombRabbitEvery5, ThrowRabbitEvery5, KickRabbitEvery5;

    public SceneObject? GameManagerObj;
    public SceneObject? PlayerManagerObj;
    /// <summary>The difficulty level: the player's past wins on this arena.</summary>
    public int WinCount;

    /// <summary>The highest level with values of its own.</summary>
    public const int LastLevel = 5;

    private GameManager_script? Match => GameManagerObj?.GetComponent<GameManager_script>();

    protected override void Start()
    {
        GameManagerObj = Find(GameManager_script.ObjectName);
        PlayerManagerObj = Find(PlayerDataManager_script.ObjectName);
        StartTask(SetupWhenMatchReady());
        StartTask(ShowArenaMessage());
    }

    /// <summary>The match manager reads the past wins from the profile when it starts; every start of the scene
    /// has run by the next frame, whichever order the arena put them in.</summary>
    private IEnumerator SetupWhenMatchReady()
    {
        yield return Wait.Frame;
        var gm = Match;
        if (gm == null)
        {
            App.Log.Info("Offline difficulty: no match manager on " + GameManager_script.ObjectName + ", nothing to set");
            yield break;
        }
        if (!gm.offline) yield break;
        WinCount = gm.offlineWinCount;
        Apply(gm);
    }

    /// <summary>Sets the score goal, the win grant and the spawner from <see cref="WinCount"/>.</summary>
    public void Apply(GameManager_script gm)
    {
        if (WinCount is >= 0 and <= LastLevel)
        {
            var level = Level(WinCount);
            if (level.ScoreToWin != 0) gm.offlineScoreToWin = level.ScoreToWin * 1000;
            gm.ScoreForWin = level.ScoreForWin * 1000;
            if (CreateRabbitComp != null)
            {
                if (level.BombEvery != 0) CreateRabbitComp.BombRabbitEvery = level.BombEvery;
                if (level.ThrowEvery != 0) CreateRabbitComp.ThrowRabbitEvery = level.ThrowEvery;
                if (level.KickEvery != 0) CreateRabbitComp.KickRabbitEvery = level.KickEvery;
            }
        }
        else
        {
            gm.offlineScoreToWin = 0;
            gm.ScoreForWin = ScoreForWinPastLevels;
        }

        var spawner = CreateRabbitComp;
        if (spawner == null) return;
        int w = WinCount;
        spawner.MoveSpeedStandard += w * 0.1f;
        spawner.MoveSpeedBomb += w * 0.1f;
        spawner.MoveSpeedThrow += w * 0.1f;
        spawner.MoveSpeedKick += w * 0.1f;
        spawner.BombDistance += w;
        spawner.RabbitMaxActive += w * MaxActiveAtStartToWinMultipl;
        spawner.AddActiveRabbitsToNewWave += w;
    }

    private readonly record struct LevelValues(int ScoreToWin, int ScoreForWin, int BombEvery, int ThrowEvery, int KickEvery);

    private LevelValues Level(int n) => n switch
    {
        0 => new(ScoreToWin0, ScoreForWin0, BombRabbitEvery0, ThrowRabbitEvery0, KickRabbitEvery0),
        1 => new(ScoreToWin1, ScoreForWin1, BombRabbitEvery1, ThrowRabbitEvery1, KickRabbitEvery1),
        2 => new(ScoreToWin2, ScoreForWin2, BombRabbitEvery2, ThrowRabbitEvery2, KickRabbitEvery2),
        3 => new(ScoreToWin3, ScoreForWin3, BombRabbitEvery3, ThrowRabbitEvery3, KickRabbitEvery3),
        4 => new(ScoreToWin4, ScoreForWin4, BombRabbitEvery4, ThrowRabbitEvery4, KickRabbitEvery4),
        _ => new(ScoreToWin5, ScoreForWin5, BombRabbitEvery5, ThrowRabbitEvery5, KickRabbitEvery5),
    };

    /// <summary>Two seconds into play: the level's message (up to the last level), then the arena's start message.</summary>
    private IEnumerator ShowArenaMessage()
    {
        if (string.IsNullOrEmpty(StartMessageToLocalise)) yield break;
        while (Match is not { GameStarted: true }) yield return Wait.UnscaledSeconds(0.1f);
        if (!Match.offline) yield break;
        yield return Wait.UnscaledSeconds(2f);
        if (WinCount <= LastLevel)
        {
            GameMsg.Show(App, App.Localization.Get(DifficultyKeyPrefix + WinCount.ToString(CultureInfo.InvariantCulture)), 0, 3f);
            yield return Wait.UnscaledSeconds(3f);
        }
        GameMsg.Show(App, App.Localization.Get(StartMessageToLocalise), 0, StartMessageShowTime);
    }
}
