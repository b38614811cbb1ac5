using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The bomb creature's fuse: once its target is within <see cref="distanceToStartSelfDestroy"/>, the reporting
/// phone arms it on every phone. Armed, it cries out and counts down <see cref="TimeForSelfDestroy"/> with a label
/// and ticks over the last seconds; at the end it registers a fire hit on itself, and its death bomb goes off.
/// </summary>
public sealed class CheckDistanceForSelfDestroy : Component
{
    public float TimeForSelfDestroy = 4.9f;
    public float distanceToStartSelfDestroy = 3f;
    public SceneObject? TextMeshBlowCounter;
    public SoundScript? SoundScrip_timer, SoundScrip_bonzai;
    public InstantiateBombOnEnable? InstantiateBombOnEnable_comLink;
    public TimedTask? LinkToCheckDstCoroutine;
    public SceneObject? GameManagerObj;
    public float prevTimer;

    private const float WatchPeriod = 0.1f;

    private UpdateToNetwork_script? _sync;
    private FollowNearPlayerScript? _chaser;
    private bool _armed;

    protected override void Start()
    {
        _sync = GetComponent<UpdateToNetwork_script>();
        _chaser = GetComponent<FollowNearPlayerScript>();
        GameManagerObj = Find(GameManager_script.ObjectName);
        LinkToCheckDstCoroutine = StartTask(CheckDstCoroutine());
    }

    private bool Blown => _sync is { isBlowned: true };

    private IEnumerator CheckDstCoroutine()
    {
        while (!Blown)
        {
            if (ReportedHere() && _chaser is { InTerrain: false, TargetObj: { } target }
                && Vector3.Distance(Transform.Position, target.Transform.Position) <= distanceToStartSelfDestroy)
            {
                PhotonSendStatic_scripts.Of(App).PhotonNetworkScriptNetworkCall(Name, nameof(CheckDistanceForSelfDestroy), nameof(StartSelfDestroyFunc), true);
                StartSelfDestroyFunc();
                yield break;
            }
            yield return Wait.Seconds(WatchPeriod);
        }
    }

    /// <summary>This phone reports the creature; a phone whose own player is gone never does.</summary>
    private bool ReportedHere() =>
        _sync != null && MatchAuthority.LocalCharacter(App) != null && _sync.MasterPlayerID == MatchAuthority.LocalPlayerId(App);

    /// <summary>Arms the creature: the countdown starts and the distance watch stops. Arming twice does nothing.</summary>
    public void StartSelfDestroyFunc()
    {
        if (_armed) return;
        _armed = true;
        StopTask(LinkToCheckDstCoroutine);
        StartTask(SelfDestroyCoroutine());
    }

    private IEnumerator SelfDestroyCoroutine()
    {
        GetComponentInChildren<Animator>()?.SetTrigger("Anim1");
        SoundScrip_bonzai?.SoundPlayNumber(0);
        var label = TextMeshBlowCounter?.GetComponent<UiLabel>();
        prevTimer = MathF.Floor(TimeForSelfDestroy);
        while (true)
        {
            yield return Wait.PhysicsStep;
            TimeForSelfDestroy -= App.Time.FixedDeltaTime;
            float whole = MathF.Floor(MathF.Max(TimeForSelfDestroy, 0));
            if (label != null) label.Text = ((int)whole).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (whole != prevTimer)
            {
                prevTimer = whole;
                if (whole == 3 && !Blown) TextMeshBlowCounter?.SetActive(true);
                if (whole is >= 0 and <= 3) SoundScrip_timer?.SoundPlayNumber((int)whole);
            }
            if (Blown || TimeForSelfDestroy < 0) break;
        }
        TextMeshBlowCounter?.SetActive(false);
        if (!Blown) _sync?.HitByFireRegister(true, 0f, 0, Vector3.Zero, null, false);
    }
}
