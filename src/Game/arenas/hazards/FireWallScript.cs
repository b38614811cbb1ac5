using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// One piece of a wall of fire. Enabled by its arena's animation, it shows its flames and, after
/// <see cref="CollisionDelay"/>, turns its box collider into a trigger volume that burns what enters (each kind
/// of object behind its own switch) through the hit registration; disabled, it is a plain solid block again.
/// On the animated wall itself, <see cref="FWlapsCountAdd"/> counts the wall's laps for the lap finish line.
/// </summary>
public sealed class FireWallScript : Component
{
    public SceneObject? FirePartSyst;
    public float DeleteTimeDelay = 1f;
    public float CollisionDelay = 3f;
    public bool EnableCollider;
    public float DisableColliderAfter;
    public bool DestroyPlayers = true;
    public bool DestroyTerrain = true;
    public bool DestroySceneObjects = true;
    public bool DestroyRabbits = true;
    public bool DestroyBombs = true;
    public bool DestroyPowerups = true;
    public bool SendTerainAndScnObjToNetwork = true;
    public SceneObject? LapFinishObj;
    public SceneObject? SoundObj1, SoundObj2, SoundObj3;
    public bool FirewallEnabled;
    public float CollisionDelayCounter;

    public const string HurryKey = "lvl2.Hurry";

    private BoxCollider? Box => GetComponent<BoxCollider>();

    protected override void OnEnable()
    {
        FirePartSyst?.SetActive(true);
        foreach (var s in Sounds()) s.SoundPlayNumber(0);
        CollisionDelayCounter = CollisionDelay;
        StartTask(Burning());
    }

    private IEnumerator Burning()
    {
        while (CollisionDelayCounter > 0)
        {
            yield return Wait.PhysicsStep;
            CollisionDelayCounter -= App.Time.FixedDeltaTime;
        }
        var box = Box;
        if (box != null)
        {
            box.IsTrigger = true;
            if (EnableCollider) box.Enabled = true;
        }
        FirewallEnabled = true;
        if (DisableColliderAfter == 0) yield break;
        while (DisableColliderAfter > 0)
        {
            yield return Wait.PhysicsStep;
            DisableColliderAfter -= App.Time.FixedDeltaTime;
        }
        if (box != null) box.Enabled = false;
    }

    public override void OnTriggerEnter(Collider other)
    {
        var target = other.AttachedRigidbody?.SceneObject ?? other.SceneObject;
        var sync = target.GetComponent<UpdateToNetwork_script>();
        if (sync == null) return;
        if ((DestroyPlayers && target.GetComponent<Controller_Script_2>() != null)
            || (DestroyPowerups && target.GetComponent<powerup_onCollision>() != null)
            || (DestroyBombs && target.GetComponent<bomb_setup_script>() != null))
            sync.HitByFireRegister(true, DeleteTimeDelay, 0, Vector3.Zero, null, false);
        else if ((DestroyTerrain && target.GetComponent<CreatePowerUpAndDestroy_script>() != null)
            || (DestroySceneObjects && target.GetComponent<BlowStaticObject_sript>() != null)
            || (DestroyRabbits && target.GetComponent<FollowNearPlayerScript>() != null))
            sync.HitByFireRegister(SendTerainAndScnObjToNetwork, DeleteTimeDelay, 0, Vector3.Zero, null, false);
    }

    protected override void OnDisable()
    {
        FirePartSyst?.SetActive(false);
        var box = Box;
        if (box != null) box.IsTrigger = false;
        FirewallEnabled = false;
        foreach (var s in Sounds()) s.SoundStop(1f);
    }

    /// <summary>A lap of the wall, called by the wall's animation: from the second lap on the players are told to
    /// hurry; the machines speed up by a fifth per lap already counted, and every player may be paid again.</summary>
    public void FWlapsCountAdd()
    {
        var line = LapFinishObj?.GetComponent<LapFinishScript>();
        if (line == null) return;
        if (line.LapCountFW > 0) StartTask(Hurry(line));
        var manager = Find(GameManager_script.ObjectName)?.GetComponent<Lvl2_animationManager>();
        if (manager != null) manager.AnimationSpeed = line.LapCountFW * 0.2f + 1f;
        line.LapCountFW++;
        line.PlayersList.Clear();
    }

    /// <summary>Seconds a lap's pay stays on the message line before the wall's warning replaces it.</summary>
    public const float LapDoneHold = 1.5f;

    /// <summary>Offline a lap's pay starts the wall over at once, which counts the next lap on the following step:
    /// the warning then waits until the pay has been read.</summary>
    private IEnumerator Hurry(LapFinishScript line)
    {
        double wait = line.LapDoneShownAt + LapDoneHold - App.Time.Time;
        if (wait > 0) yield return Wait.Seconds((float)wait);
        GameMsg.Show(App, App.Localization.Get(HurryKey), 3, 3f);
    }

    private IEnumerable<SoundScript> Sounds()
    {
        foreach (var o in new[] { SoundObj1, SoundObj2, SoundObj3 })
        {
            var s = o?.GetComponentInChildren<SoundScript>(true);
            if (s != null) yield return s;
        }
    }
}
