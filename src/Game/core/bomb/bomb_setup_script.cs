using System.Collections;
using System.Globalization;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// A placed bomb. Its fuse burns down on every phone in parallel from the bomb-creation event; when it runs out,
/// or fire reaches the bomb, each phone sets off its own copy: the blast starts here, the owner gets the bomb
/// back (on the phone that controls the owner), and the bomb goes a little later.
/// </summary>
public sealed class bomb_setup_script : Component
{
    /// <summary>Blast length in cells.</summary>
    public int BlowDistance = 3;
    /// <summary>Fuse time left, seconds.</summary>
    public float BombTimer = 3f;
    /// <summary>Seconds between two fire rings of the blast.</summary>
    public float BlowsDelayForCreateNew = 0.1f;
    public float FireSpeed = 1f;
    /// <summary>Shortening of the blast up and down.</summary>
    public int DistanceDecrease_forZ = 3;
    /// <summary>Seconds during which the bomb does not collide with its owner.</summary>
    public float delayForBombCollisionCounter = 1f;
    /// <summary>Seconds the bomb stays after going off; 0 means ring delay × blast length / fire speed.</summary>
    public float BlowsDelayForDeleteSelf;
    /// <summary>Show the fuse count and play tick sounds (a magnet bomb once it sticks).</summary>
    public bool enableBlowCounter;
    public bool MaginteBombEnable;
    /// <summary>The magnet trigger child, active while <see cref="MaginteBombEnable"/> is set.</summary>
    public SceneObject? MagniteGameObject;
    /// <summary>The blast owner: kills by this bomb count for this player.</summary>
    public SceneObject? PlayerObject;
    /// <summary>The player who gets the bomb back; cleared once given back.</summary>
    public SceneObject? PlayerObjectBombCountReturn;
    /// <summary>The blast fire template.</summary>
    public string newBlowFireObjects = BombTemplates.BlowFire;
    /// <summary>Label for the fuse count.</summary>
    public SceneObject? TextMeshBlowCounter;
    public Color ColorMain = Color.White;
    public Color ColorGlow = Color.White;
    /// <summary>Bomb graphics, hidden when it goes off.</summary>
    public SceneObject? BombGFXobj;
    /// <summary>Nuclear graphics, shown for the atomic blast length.</summary>
    public SceneObject? NuclearGFXobj;
    /// <summary>Fuse tick sounds 0 to 3.</summary>
    public SoundScript? SoundScrip_timer;
    /// <summary>Whole seconds of the fuse at the last tick.</summary>
    public float prevTimer;

    protected override void Start()
    {
        if (BlowDistance == StatLimits.AtomicBlowDistance)
        {
            NuclearGFXobj?.SetActive(true);
            BombGFXobj?.SetActive(false);
        }
        if (BlowsDelayForDeleteSelf == 0) BlowsDelayForDeleteSelf = BlowsDelayForCreateNew * BlowDistance / SafeFireSpeed;
        var owner = PlayerObject == null ? null : PlayerObject;
        if (owner != null) StartTask(IgnoreCollisionWithPlayer(delayForBombCollisionCounter));
    }

    /// <summary>The fire speed, taking an unset (zero or negative) speed as the usual one.</summary>
    public float SafeFireSpeed => FireSpeed > 0 ? FireSpeed : 1f;

    /// <summary>The owner, and any character standing where the bomb appears, can step off it: no collision
    /// between the two until <paramref name="DelayTime"/> seconds have passed and the character no longer
    /// overlaps the bomb. Turning the collision on while the two still overlap would throw the character out of
    /// the bomb by force: up onto it, or sideways into a wall and out through its far side.</summary>
    public IEnumerator IgnoreCollisionWithPlayer(float DelayTime)
    {
        var own = GetComponent<BoxCollider>();
        if (own == null) yield break;
        var standing = new List<Collider>();
        var theirs = PlayerObject?.GetComponent<BoxCollider>();
        if (theirs != null) standing.Add(theirs);
        var box = own.Bounds;
        foreach (var c in App.Physics.OverlapBox(box.Center, box.Extents, Quaternion.Identity, Layers.All, QueryTriggers.Ignore))
            if (!standing.Contains(c) && c.SceneObject.GetComponent<playerSetup_script>() != null) standing.Add(c);
        foreach (var c in standing) App.Physics.IgnoreCollision(own, c);
        yield return Wait.Seconds(DelayTime);
        while (standing.Count > 0)
        {
            if (own.IsDestroyed) yield break;
            for (int i = standing.Count - 1; i >= 0; i--)
            {
                var c = standing[i];
                if (!c.IsDestroyed && c.Bounds.Intersects(own.Bounds.Expanded(-0.02f))) continue;
                if (!c.IsDestroyed) App.Physics.IgnoreCollision(own, c, false);
                standing.RemoveAt(i);
            }
            if (standing.Count > 0) yield return Wait.PhysicsStep;
        }
    }

    protected override void Update()
    {
        if (MaginteBombEnable && MagniteGameObject != null && !MagniteGameObject.ActiveSelf) MagniteGameObject.SetActive(true);
        if (enableBlowCounter && BombTimer >= 0 && TextMeshBlowCounter != null)
        {
            TextMeshBlowCounter.SetActive(true);
            var label = TextMeshBlowCounter.GetComponent<TextLabel>();
            if (label != null) label.Text = FuseText(BombTimer);
        }
    }

    /// <summary>The fuse count as shown: seconds with one decimal, which reads at a glance where a float's seven
    /// digits would flicker.</summary>
    public static string FuseText(float seconds) => seconds.ToString("0.0", CultureInfo.InvariantCulture);

    protected override void FixedUpdate()
    {
        BombTimer -= App.Time.FixedDeltaTime;
        if (enableBlowCounter && MathF.Floor(BombTimer) != prevTimer)
        {
            int floor = (int)MathF.Floor(BombTimer);
            if (floor >= 0) SoundScrip_timer?.SoundPlayNumber(floor <= 2 ? floor : 3);
            prevTimer = MathF.Floor(BombTimer);
        }
        if (BombTimer < 0) BombDetonate(BlowsDelayForDeleteSelf);
    }

    /// <summary>Sets the bomb off, once: the blast starts at its cell, the owner's phone gives the bomb back, a
    /// carried magnet bomb hits its carrier, and the bomb goes after the longer of <paramref name="deleteTime"/>
    /// and <see cref="BlowsDelayForDeleteSelf"/>.</summary>
    public void BombDetonate(float deleteTime)
    {
        var sync = GetComponent<UpdateToNetwork_script>();
        if (sync != null)
        {
            if (sync.isBlowned) return;
            sync.isBlowned = true;
            sync.StopBody();
        }
        Enabled = false;
        var p = Transform.Position;
        var at = new Vector3(Mathf.Round(p.X), Mathf.Round(p.Y), Mathf.Round(p.Z));
        Transform.Position = at;
        if (App.Templates.Contains(newBlowFireObjects))
        {
            var blast = Instantiate(newBlowFireObjects, at, Quaternion.Identity).GetComponent<BlowFireObject_script>();
            if (blast != null)
            {
                blast.BlowDistance = BlowDistance;
                blast.BlowsDelayForCreateNew = BlowsDelayForCreateNew;
                blast.FireSpeed = FireSpeed;
                blast.DistanceDecrease_forZ = DistanceDecrease_forZ;
                blast.BombPosition = at;
                blast.PlayerObject = PlayerObject == null ? null : PlayerObject;
                blast.ColorMain = ColorMain;
                blast.ColorGlow = ColorGlow;
            }
        }
        else App.Log.Warn($"bomb '{Name}': no blast template '{newBlowFireObjects}'");

        GiveBombBack();

        var magnet = MagniteGameObject?.GetComponent<BombMagnitCollide_script>();
        var carrier = magnet?.PlayerCurrentCarrier;
        if (carrier != null)
            carrier.GetComponent<UpdateToNetwork_script>()?.HitByFireRegister(true, BlowsDelayForCreateNew * BlowDistance / SafeFireSpeed,
                BlowDistance, Vector3.Zero, PlayerObject == null ? null : PlayerObject, false);

        BombGFXobj?.SetActive(false);
        NuclearGFXobj?.SetActive(false);
        TextMeshBlowCounter?.SetActive(false);
        MagniteGameObject?.SetActive(false);
        Destroy(SceneObject, MathF.Max(deleteTime, BlowsDelayForDeleteSelf));
    }

    /// <summary>Gives the bomb back to <see cref="PlayerObjectBombCountReturn"/> when this phone controls that
    /// character, and only once.</summary>
    public void GiveBombBack()
    {
        var back = PlayerObjectBombCountReturn;
        if (back == null || !MatchAuthority.Controls(back)) return;
        var state = back.GetComponent<playerSetup_script>();
        if (state != null) state.BombCount++;
        PlayerObjectBombCountReturn = null;
    }
}
