/*
 * Runs one zombie's life as a coroutine begun in Start: it moves up until the head marker and then
 * the feet marker are on screen, waits, and sinks until the head is out of view. A tap sets isHit,
 * which the coroutine checks after its waits, so the burst and the escape exclude each other. Each
 * ending reports to the spawner, which shortens or lengthens its timings, and each destroys the
 * zombie. Waits and movement use unscaled time, so a changed time scale does not slow them.
 */
using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// One zombie of the waiting game: it rises until its head and then its feet are on screen, stays a while and
/// sinks away (an escape). Tapped, it bursts into pieces, throws its coin and tells the spawner.
/// </summary>
public sealed class BlowAtMainMenu_script : Component
{
    /// <summary>Rising and sinking speed, in local units per unscaled second.</summary>
    public float PopUpSpeed = 10f;
    /// <summary>
    /// Bounds in seconds of the stay in full view. The spawner overwrites them right after creating
    /// the zombie, and Life reads them only once the feet are visible.
    /// </summary>
    public float WaitTimeMin = 1f;
    public float WaitTimeMax = 5f;
    /// <summary>Markers at the head and the feet.</summary>
    public SceneObject? topObject, downObject;
    /// <summary>
    /// Set by the first tap and never cleared; it ends Life and makes later taps do nothing.
    /// </summary>
    public bool isHit;
    public float BlowForceMulti = 30f;
    public float ChildDestroyTime = 2f;
    /// <summary>The breakable model; the zombie's own children when not set.</summary>
    public SceneObject? PiceObj;
    public SceneObject? ObjEnableOnHit, ObjDisableOnHit;
    /// <summary>The coin that flies out.</summary>
    public SceneObject? CoinObj;
    public SoundScript? AppearSoundCom, DisappearSoundCom;
    public Camera? MainCamera;
    public Vector3 CurPostionDownObj, CurPostionTopObj;

    /// <summary>Seven movement animations, fired as "MoveTrigger1" to "MoveTrigger7".</summary>
    public const int MoveAnimations = 7;

    private RabbitPopUpMainMenu? Spawner => Find(RabbitPopUpMainMenu.ObjectName)?.GetComponent<RabbitPopUpMainMenu>();

    protected override void Start()
    {
        MainCamera = App.MainCamera;
        StartTask(Life());
    }

    /// <summary>Whether the marker's screen position lies inside the screen.</summary>
    private bool OnScreen(SceneObject? marker, ref Vector3 seen)
    {
        var camera = MainCamera ?? App.MainCamera;
        if (marker == null || camera == null) return false;
        seen = camera.WorldToScreenPoint(marker.Position);
        return seen.X > 0 && seen.X < App.Screen.Width && seen.Y > 0 && seen.Y < App.Screen.Height;
    }

    /// <summary>
    /// The step is in the parent's units: under start points scaled by 0.02, a speed of 10 gives
    /// 0.2 world units per second.
    /// </summary>
    private void Move(float direction) =>
        Transform.LocalPosition += new Vector3(0, direction * PopUpSpeed * App.Time.UnscaledDeltaTime, 0);

    private IEnumerator Life()
    {
        yield return Wait.UnscaledSeconds(0.1f);
        var animator = GetComponent<Animator>();
        while (!isHit)
        {
            if (OnScreen(topObject, ref CurPostionTopObj))
            {
                animator?.SetTrigger("PopApTrigger");
                AppearSoundCom?.SoundPlayRandom();
                break;
            }
            Move(1);
            yield return Wait.Frame;
        }
        while (!isHit)
        {
            if (OnScreen(downObject, ref CurPostionDownObj))
            {
                // The upper bound of Next is exclusive, so the + 1 is needed to reach trigger 7.
                animator?.SetTrigger("MoveTrigger" + App.Random.Next(1, MoveAnimations + 1));
                // Picks evenly between the two bounds: with 1 and 5, a draw of 0.5 gives 1 + 4 *
                // 0.5 = 3 seconds.
                yield return Wait.UnscaledSeconds(WaitTimeMin + (WaitTimeMax - WaitTimeMin) * (float)App.Random.NextDouble());
                break;
            }
            Move(1);
            yield return Wait.Frame;
        }
        // A tap during the stay lands here; the burst has already scheduled the removal, so the
        // escape must not be counted.
        if (isHit) yield break;
        if (animator != null) animator.Enabled = false;
        DisappearSoundCom?.SoundPlayRandom();
        yield return Wait.UnscaledSeconds(0.3f);
        while (!isHit && OnScreen(topObject, ref CurPostionTopObj))
        {
            Move(-1);
            yield return Wait.Frame;
        }
        if (isHit) yield break;
        Spawner?.IncreaseTimers();
        App.World.DestroyNow(SceneObject);
    }

    public override void OnPointerDown(PointerEvent e)
    {
        if (isHit) return;
        ObjectHitByBlow(2, 1, 0, 1, 0);
        isHit = true;
        var spawner = Spawner;
        if (spawner != null)
        {
            spawner.DecreaseTimers();
            // Clearing this lets the spawner bring the next zombie while this one is still
            // bursting.
            spawner.ExistZombieObj = null;
        }
        if (CoinObj == null) return;
        CoinObj.SetActive(true);
        float x = Transform.Position.X;
        // Throws the coin up and towards world x = 0 from either side; at exactly 0 it gets no
        // push. With the template's mass of 1000, the impulse adds 2 units per second upwards and
        // 0.4 sideways.
        var push = x > 0 ? new Vector3(-400, 2000, 0) : x < 0 ? new Vector3(400, 2000, 0) : Vector3.Zero;
        if (push != Vector3.Zero) CoinObj.GetComponent<Rigidbody>()?.AddForce(push, ForceMode.Impulse);
    }

    /// <summary>The burst: the pieces come loose and fly, and the zombie goes after a while.</summary>
    public void ObjectHitByBlow(float deleteTime, float BlowDistance, float BlowVector_x, float BlowVector_y, float BlowVector_z)
    {
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
        if (App.Time.TimeScale != 1f)
        {
            if (PiceObj != null) App.World.DestroyNow(PiceObj);
            StartTask(RemoveAfter(ChildDestroyTime));
        }
        ObjEnableOnHit?.SetActive(true);
        ObjDisableOnHit?.SetActive(false);
        // The destroyed check matters because the branch above may just have removed the pieces;
        // the search then covers the zombie's own children.
        var pieces = PiceObj != null && !PiceObj.IsDestroyed ? PiceObj : SceneObject;
        foreach (var collider in pieces.GetComponentsInChildren<Collider>(includeInactive: true))
            if (collider.SceneObject != SceneObject && collider is BoxCollider or SphereCollider or CapsuleCollider) collider.Enabled = true;
        // A tap passes direction (0, 1, 0) and distance 1, so with the default factor each piece
        // gets an upward impulse of 30.
        var push = new Vector3(BlowVector_x, BlowVector_y, BlowVector_z) * BlowDistance * BlowForceMulti;
        foreach (var body in pieces.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            // The zombie's own body is left as it is, so only the parts below it come loose.
            if (body.SceneObject == SceneObject) continue;
            body.IsKinematic = false;
            body.UseGravity = true;
            body.Constraints = RigidbodyConstraints.None;
            body.AddForce(push, ForceMode.Impulse);
        }
        StartTask(RemoveAfter(MathF.Max(deleteTime, ChildDestroyTime)));
        StartTask(SettleAfter(deleteTime));
    }

    private IEnumerator RemoveAfter(float seconds)
    {
        yield return Wait.UnscaledSeconds(seconds);
        App.World.DestroyNow(SceneObject);
    }

    private IEnumerator SettleAfter(float seconds)
    {
        yield return Wait.UnscaledSeconds(seconds);
        var own = GetComponent<BoxCollider>();
        if (own != null) own.Enabled = false;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
    }
}
