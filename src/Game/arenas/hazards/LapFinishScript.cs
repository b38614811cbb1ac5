using System.Collections;
using System.Globalization;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The finish line of the lap arena. Once the fire wall has started, each character that crosses it in a lap gets
/// fireworks and a cheer on every phone; the phone that controls the crossing player pays it, 2 s later,
/// <see cref="ScoreForLap"/> points per lap counted so far.
/// </summary>
public sealed class LapFinishScript : Component
{
    public const string LapDoneKey = "lvl2.LapDone";

    public int LapCountFW;
    public ParticleSystem? SalutPartSyst;
    public List<SceneObject> PlayersList = new();
    public int ScoreForLap;
    public SceneObject? FireWallObj;
    public SceneObject? SoundObj_Salut;
    public SceneObject? GameManagerObj;

    /// <summary>When this phone last showed a lap's pay; the wall's warning waits for it (see <see cref="FireWallScript"/>).</summary>
    public double LapDoneShownAt { get; private set; } = double.NegativeInfinity;

    protected override void Start() => GameManagerObj = Find(GameManager_script.ObjectName);

    public override void OnTriggerEnter(Collider other)
    {
        if (LapCountFW == 0) return;
        var target = other.AttachedRigidbody?.SceneObject ?? other.SceneObject;
        var controller = target.GetComponent<Controller_Script_2>();
        if (controller == null || PlayersList.Contains(target)) return;
        PlayersList.Add(target);
        SalutPartSyst?.Play();
        SoundObj_Salut?.GetComponentInChildren<SoundScript>(true)?.SoundPlayRandom();
        if (controller.Enabled) StartTask(LocalLapDone());
    }

    private IEnumerator LocalLapDone()
    {
        yield return Wait.Seconds(2f);
        var gm = GameManagerObj?.GetComponent<GameManager_script>();
        if (gm == null) yield break;
        gm.GoalScore += ScoreForLap * LapCountFW * 1000;
        gm.GoalCounter++;
        (GameManagerObj!.GetComponentInChildren<ArenaScoreRedraw>(true) ?? App.FindFirst<ArenaScoreRedraw>())?.UpdateScore();
        GameMsg.Show(App, App.Localization.Get(LapDoneKey) + (LapCountFW * ScoreForLap).ToString(CultureInfo.InvariantCulture), 2, 3f);
        LapDoneShownAt = App.Time.Time;
        if (!gm.offline) yield break;
        var manager = GameManagerObj.GetComponent<Lvl2_animationManager>();
        if (manager == null) yield break;
        manager.FirewallSincTimeCounter = 0;
        manager.FWanimPart = 0;
    }
}
