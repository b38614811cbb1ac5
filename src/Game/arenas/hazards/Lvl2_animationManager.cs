using System.Collections;
using System.Globalization;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The machinery of the lap arena: three presses, two jump pads, two maces and a fire wall that laps the arena
/// in four parts. Every phone runs the same timers from the start of play; only the deciding phone (the master
/// client, or this phone offline) starts the animations, and it aligns the others' fire wall phase with a restart
/// call after each part, so a new master goes on where the old one left off.
/// </summary>
public sealed class Lvl2_animationManager : Component
{
    public const string FireWallObject = "FireWall";
    public const string RestartFunction = "FirewallSincTimeCounterRestart";
    /// <summary>Speed of every machine before the first lap in an offline match at difficulty level 0.</summary>
    public const float FirstLevelSpeed = 0.7f;

    public float AnimationSpeed = 1f;
    public float RoundCounter = 5f;
    public float Press1RoundTime, Press2RoundTime, Press3RoundTime;
    public float Jump1RoundTime, Jump2RoundTime;
    public float Bulava1RoundTime, Bulava2RoundTime;
    public float FireWallOnePartTime;
    public float PressDeltaToEnd, JumpDeltaToEnd, BulavaDeltaToEnd;
    public float Press1SincTimeCounter, Press2SincTimeCounter, Press3SincTimeCounter;
    public float Jump1SincTimeCounter, Jump2SincTimeCounter;
    public float Bulava1SincTimeCounter, Bulava2SincTimeCounter;
    public float FirewallSincTimeCounter;
    public int FWanimPart;

    protected override void Start()
    {
        StartTask(Press1SyncCoroutine());
        StartTask(Press2SyncCoroutine());
        StartTask(Press3SyncCoroutine());
        StartTask(Jump1SyncCoroutine());
        StartTask(Jump2SyncCoroutine());
        StartTask(Bulava1SyncCoroutine());
        StartTask(Bulava2SyncCoroutine());
        StartTask(FireWallSyncCoroutine());
    }

    private IEnumerator Press1SyncCoroutine() { yield return Machine(() => Press1RoundTime, () => PressDeltaToEnd, () => ref Press1SincTimeCounter, "PressMainObj1", "Anim1"); }
    private IEnumerator Press2SyncCoroutine() { yield return Machine(() => Press2RoundTime, () => PressDeltaToEnd, () => ref Press2SincTimeCounter, "PressMainObj2", "Anim2"); }
    private IEnumerator Press3SyncCoroutine() { yield return Machine(() => Press3RoundTime, () => PressDeltaToEnd, () => ref Press3SincTimeCounter, "PressMainObj3", "Anim3"); }
    private IEnumerator Jump1SyncCoroutine() { yield return Machine(() => Jump1RoundTime, () => JumpDeltaToEnd, () => ref Jump1SincTimeCounter, "Jump1", "Anim1"); }
    private IEnumerator Jump2SyncCoroutine() { yield return Machine(() => Jump2RoundTime, () => JumpDeltaToEnd, () => ref Jump2SincTimeCounter, "Jump2", "Anim1"); }
    private IEnumerator Bulava1SyncCoroutine() { yield return Machine(() => Bulava1RoundTime, () => BulavaDeltaToEnd, () => ref Bulava1SincTimeCounter, "BulavaRotate1", "Anim1"); }
    private IEnumerator Bulava2SyncCoroutine() { yield return Machine(() => Bulava2RoundTime, () => BulavaDeltaToEnd, () => ref Bulava2SincTimeCounter, "BulavaRotate2", "Anim2"); }

    private delegate ref float CounterRef();

    /// <summary>One machine: restarted each time its counter runs out, every cycle x <see cref="RoundCounter"/>
    /// seconds less its early restart, both divided by the speed of the moment.</summary>
    private IEnumerator Machine(Func<float> cycle, Func<float> early, CounterRef counter, string objectName, string trigger)
    {
        yield return ArenaTimeline.UntilPlay(App, 0.1f);
        while (true)
        {
            yield return Wait.PhysicsStep;
            ref float c = ref counter();
            c -= App.Time.FixedDeltaTime;
            if (c > 0) continue;
            c = cycle() * RoundCounter / AnimationSpeed - early() / AnimationSpeed;
            ArenaTimeline.StartAnimation(App, objectName, trigger, AnimationSpeed);
        }
    }

    private IEnumerator FireWallSyncCoroutine()
    {
        while (ArenaTimeline.Match(App) is not { GameStarted: true })
        {
            if (ArenaTimeline.Match(App) is { offline: true, offlineWinCount: 0 }) AnimationSpeed = FirstLevelSpeed;
            yield return Wait.Seconds(0.1f);
        }
        while (true)
        {
            yield return Wait.PhysicsStep;
            FirewallSincTimeCounter -= App.Time.FixedDeltaTime;
            if (FirewallSincTimeCounter > 0) continue;
            if (FWanimPart >= 4) FWanimPart = 0;
            FWanimPart++;
            FirewallSincTimeCounter = FireWallOnePartTime / AnimationSpeed;
            if (!MatchAuthority.IsMasterClient(App)) continue;
            var sender = PhotonSendStatic_scripts.Of(App);
            string part = FWanimPart.ToString(CultureInfo.InvariantCulture);
            sender.PhotonNetworkStartAnimation(FireWallObject, "Anim" + part, AnimationSpeed);
            sender.PhotonNetworkScriptNetworkCall(GameManager_script.ObjectName, nameof(Lvl2_animationManager), RestartFunction + part, true);
        }
    }

    public void FirewallSincTimeCounterRestart1() => Restart(1);
    public void FirewallSincTimeCounterRestart2() => Restart(2);
    public void FirewallSincTimeCounterRestart3() => Restart(3);
    public void FirewallSincTimeCounterRestart4() => Restart(4);

    private void Restart(int part)
    {
        FWanimPart = part;
        FirewallSincTimeCounter = FireWallOnePartTime / AnimationSpeed;
    }
}
