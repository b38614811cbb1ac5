using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// A blast: fire that spreads from the bomb's cell ring after ring, along the floor axes and, shorter, up and
/// down. Each step into a neighbour cell passes two ray tests: a line of sight from the blast centre, and the
/// step itself, which hits what stands in the cell (through hit registration) and stops there. Every phone runs
/// its own blast from its own detonation; the blast owns no effects and emits single particles into the match
/// manager's eight shared emitters.
/// </summary>
public sealed class BlowFireObject_script : Component
{
    /// <summary>Blast length: rings along the floor axes.</summary>
    public int BlowDistance;
    /// <summary>Seconds between rings at fire speed 1.</summary>
    public float BlowsDelayForCreateNew = 0.1f;
    /// <summary>Ring delay is <see cref="BlowsDelayForCreateNew"/> / this; a value other than 1 selects the slow fire.</summary>
    public float FireSpeed = 1f;
    /// <summary>Extra reach lost by each step up or down.</summary>
    public int DistanceDecrease_forZ = 3;
    /// <summary>The blast owner.</summary>
    public SceneObject? PlayerObject;
    /// <summary>Layers whose colliders block fire and can be hit.</summary>
    public int CollidersMaskForRegisterAndBlockFire = GameLayers.FireMask;
    /// <summary>Rounded bomb position: the blast centre.</summary>
    public Vector3 BombPosition;
    /// <summary>Cells this blast has already burned.</summary>
    public readonly HashSet<Vector3> BlowDictPosition = new();
    public Color ColorMain = new(1f, 0.5f, 0.1f);
    public Color ColorGlow = new(1f, 0.85f, 0.3f);
    /// <summary>Mushroom effect of the atomic blast.</summary>
    public SceneObject? NuclearBlastPartSystObj;
    /// <summary>Start sounds of a normal and of an atomic blast, and the crackle that follows the rings.</summary>
    public SceneObject? SoundScriptObjStnStart, SoundScriptObjAtomStart, SoundScriptObjTail;
    /// <summary>Fire cells between two spark bursts.</summary>
    public int BlowsToSparkEmit = 30;
    public Light? BombLight;
    /// <summary>Ring level whose crackle was played last.</summary>
    public int SoundsCountPlayed;
    public SoundScript? SoundScriptComp;
    public AudioSource? AudioSourceComp;
    /// <summary>The runaway warning has been logged.</summary>
    public bool AlertCountDone;
    public SceneObject? GameManagerObj;
    public ParticleSystem? BlowFirePartSystComp, BlowGlowPartSystComp, BlowSparkPartSystComp, BlowCloudPartSystComp,
        BlowFireSlowPartSystComp, BlowGlowSlowPartSystComp, BlowSparkSlowPartSystComp, BlowCloudSlowPartSystComp;
    /// <summary>Fire steps started by this blast.</summary>
    public int CoroutineCount;
    /// <summary>Fire cells since the last spark burst.</summary>
    public int BlowsToSparkEmitCounter;

    /// <summary>Seconds the cells of one ring wait before spreading to the next.</summary>
    public float RingDelay => BlowsDelayForCreateNew / FireSpeed;

    /// <summary>Raised for every cell this blast burns, with its position and remaining reach; bots and tests watch it.</summary>
    public event Action<Vector3, int>? CellBurned;

    /// <summary>Sparks a spark burst throws.</summary>
    public const int SparksPerBurst = 12;
    private static readonly Color SparkColor = new(1f, 0.9f, 0.55f);

    private readonly List<UpdateToNetwork_script> _hits = new();
    private double _startTime;

    protected override void Start()
    {
        GameManagerObj = Find(GameManager_script.ObjectName);
        var gm = GameManagerObj?.GetComponent<GameManager_script>();
        if (gm != null)
        {
            BlowFirePartSystComp = gm.BlowFirePartSystComp;
            BlowGlowPartSystComp = gm.BlowGlowPartSystComp;
            BlowSparkPartSystComp = gm.BlowSparkPartSystComp;
            BlowCloudPartSystComp = gm.BlowCloudPartSystComp;
            BlowFireSlowPartSystComp = gm.BlowFireSlowPartSystComp;
            BlowGlowSlowPartSystComp = gm.BlowGlowSlowPartSystComp;
            BlowSparkSlowPartSystComp = gm.BlowSparkSlowPartSystComp;
            BlowCloudSlowPartSystComp = gm.BlowCloudSlowPartSystComp;
        }

        // The length and speed came from another phone's event: hold them within what the game can give.
        var limits = StatLimits.Of(App);
        BlowDistance = limits.Clamp(App, "blast length", BlowDistance, 0, StatLimits.AtomicBlowDistance);
        FireSpeed = limits.Clamp(App, "fire speed", FireSpeed, StatLimits.MinFireSpeed, StatLimits.MaxFireSpeed, 1f);
        BombLight ??= GetComponentInChildren<Light>(includeInactive: true);

        if (BlowDistance == StatLimits.AtomicBlowDistance)
        {
            FireSpeed = 1;
            if (NuclearBlastPartSystObj != null)
            {
                NuclearBlastPartSystObj.SetActive(true);
                NuclearBlastPartSystObj.Transform.SetParent(null, true);
                Destroy(NuclearBlastPartSystObj, 5f);
            }
            SoundScriptObjAtomStart?.SetActive(true);
        }
        else
        {
            var start = SoundScriptObjStnStart?.GetComponent<AudioSource>();
            if (start != null) start.Pitch = FireSpeed;
            SoundScriptObjStnStart?.SetActive(true);
            var tailSource = SoundScriptObjTail?.GetComponent<AudioSource>();
            if (tailSource != null) tailSource.Pitch = FireSpeed;
        }
        SoundScriptComp = SoundScriptObjTail?.GetComponent<SoundScript>();
        AudioSourceComp = SoundScriptObjTail?.GetComponent<AudioSource>();
        SoundScriptComp?.EjectAndDestroy();

        if (gm == null || gm.DisableBlowLight)
        {
            if (BombLight != null) BombLight.Enabled = false;
        }
        else StartTask(BombLightUpdate());

        _startTime = App.Time.Time;
        SoundsCountPlayed = BlowDistance + 1;
        BurnCentreCell();
        StartTask(FireBlowCoroutine(BlowDistance, Transform.Position, _startTime));

        ShakeCamera();
        Destroy(SceneObject, BlowsDelayForCreateNew * (BlowDistance + 1) / FireSpeed);
    }

    private void ShakeCamera()
    {
        if (FireSpeed < 1) return;
        var local = MatchAuthority.LocalCharacter(App);
        if (local == null || Vector3.Distance(local.Transform.Position, BombPosition) >= BlowDistance + 1) return;
        var rig = Find("MainCamera")?.Transform.Parent?.SceneObject;
        if (rig == null) return;
        var small = rig.GetComponent<CameraFollowQuake>();
        if (small != null) small.QuakeTime = BlowsDelayForCreateNew * BlowDistance;
        var big = rig.GetComponent<CameraFollowQuakeBig>();
        if (big != null) big.QuakeTime = 0.2f;
    }

    /// <summary>Half the side of the box that stands for the bomb's own cell: a little under half a cell, so
    /// nothing that merely touches the cell from a neighbour is caught.</summary>
    public const float CentreCellHalfSize = 0.45f;

    /// <summary>
    /// Fire in the bomb's own cell hits whatever stands there. The step rays start at the blast centre and pass
    /// over any collider they start in, so a character standing on the bomb (its owner, who passes through the
    /// bomb until it steps off, or anyone who stood where the bomb appeared) would never be met by them.
    /// </summary>
    private void BurnCentreCell()
    {
        var half = new Vector3(CentreCellHalfSize);
        _hits.Clear();
        foreach (var c in App.Physics.OverlapBox(BombPosition, half, Quaternion.Identity, CollidersMaskForRegisterAndBlockFire, QueryTriggers.Ignore))
        {
            var sync = FireSpread.SyncOf(c);
            if (sync != null && !_hits.Contains(sync)) _hits.Add(sync);
        }
        RegisterHits(BlowDistance, Vector3.UnitY);
        _hits.Clear();
    }

    /// <summary>Tells everything in <see cref="_hits"/> that the fire of ring <paramref name="d"/> reached it,
    /// coming along <paramref name="direction"/>, with the blast owner's credit.</summary>
    private void RegisterHits(int d, Vector3 direction)
    {
        var owner = PlayerObject == null ? null : PlayerObject;
        foreach (var sync in _hits.ToArray()) sync.HitByFireRegister(true, RingDelay * d, d, direction, owner, true);
    }

    /// <summary>The blast light widens and brightens ring by ring, then goes out.</summary>
    public IEnumerator BombLightUpdate()
    {
        for (int i = 0; i < BlowDistance; i++)
        {
            yield return Wait.Seconds(RingDelay);
            if (BombLight == null) yield break;
            BombLight.Range += 2;
            BombLight.Intensity += 4;
        }
        yield return Wait.Seconds(RingDelay);
        if (BombLight != null) BombLight.Enabled = false;
    }

    /// <summary>Burns cell <paramref name="CoroutinePosition"/> with <paramref name="BlowDistanceInCorutine"/> reach left.</summary>
    public IEnumerator FireBlowCoroutine(int BlowDistanceInCorutine, Vector3 CoroutinePosition) =>
        FireBlowCoroutine(BlowDistanceInCorutine, CoroutinePosition, App.Time.Time);

    // The ring clock: every cell knows when its ring was due, so rings keep their pace however frames fall.
    private IEnumerator FireBlowCoroutine(int d, Vector3 P, double due)
    {
        if (SoundsCountPlayed == d + 1)
        {
            SoundScriptComp?.SoundPlayRandom();
            SoundsCountPlayed = d;
            if (AudioSourceComp != null) AudioSourceComp.MaxDistance += 1;
        }
        CoroutineCount++;
        if (CoroutineCount > 1000 && !AlertCountDone)
        {
            AlertCountDone = true;
            App.Log.Warn("Something wrong, too much Blow coroutine started in single blast. Over 1000!!!" + CoroutineCount);
        }
        if (!BlowDictPosition.Add(P)) yield break;
        CellBurned?.Invoke(P, d);

        if (d > 0)
        {
            double next = due + RingDelay;
            float wait = (float)(next - App.Time.Time);
            if (wait > 0) yield return Wait.Seconds(wait);
            for (int i = 0; i < FireSpread.Steps.Length; i++)
                CreateChildBlowFire(P + FireSpread.Steps[i], P, d, FireSpread.IsVertical(i) ? DistanceDecrease_forZ : 0, next);
        }

        BlowsToSparkEmitCounter++;
        bool fast = FireSpeed == 1;
        var fire = fast ? BlowFirePartSystComp : BlowFireSlowPartSystComp;
        var glow = fast ? BlowGlowPartSystComp : BlowGlowSlowPartSystComp;
        var spark = fast ? BlowSparkPartSystComp : BlowSparkSlowPartSystComp;
        var cloud = fast ? BlowCloudPartSystComp : BlowCloudSlowPartSystComp;
        if (!fast)
            foreach (var ps in new[] { fire, glow, spark, cloud })
                if (ps != null) ps.SimulationSpeed = FireSpeed;
        if (BlowsToSparkEmitCounter >= BlowsToSparkEmit)
        {
            BlowsToSparkEmitCounter = 0;
            for (int i = 0; i < SparksPerBurst; i++) spark?.EmitOne(P, SparkColor);
        }
        cloud?.EmitOne(P, cloud.StartColor);
        glow?.EmitOne(P, ColorGlow);
        fire?.EmitOne(P, ColorMain);
        fire?.EmitOne(P, ColorMain);
        yield return Wait.Seconds(0.05f / FireSpeed);
        fire?.EmitOne(P, ColorGlow);
        yield return Wait.Seconds(0.02f / FireSpeed);
        fire?.EmitOne(P, ColorMain);
    }

    /// <summary>The step from <paramref name="CoroutinePosition"/> into <paramref name="newBlowFire_position"/>.</summary>
    public void CreateChildBlowFire(Vector3 newBlowFire_position, Vector3 CoroutinePosition, int BlowDistanceInCorutine2, int DistanceDecrease) =>
        CreateChildBlowFire(newBlowFire_position, CoroutinePosition, BlowDistanceInCorutine2, DistanceDecrease, App.Time.Time);

    private void CreateChildBlowFire(Vector3 N, Vector3 P, int d, int k, double due)
    {
        if (BlowDictPosition.Contains(N)) return;
        _hits.Clear();
        switch (FireSpread.Test(App.Physics, CollidersMaskForRegisterAndBlockFire, BombPosition, P, N, _hits))
        {
            case FireSpread.Outcome.Open:
                StartTask(FireBlowCoroutine(d - 1 - k, N, due));
                break;
            case FireSpread.Outcome.Hit:
                RegisterHits(d, Vector3.Normalize(N - BombPosition));
                StartTask(FireBlowCoroutine(0, N, due));
                break;
        }
    }
}
