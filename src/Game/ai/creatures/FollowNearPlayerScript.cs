using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// How a creature walks. Ten times a second it finds the nearest character; only the phone whose own player that
/// is steers it (towards the nearest object of its spawner's target list, else the character), keeps its distance,
/// climbs over what its forward probes meet and sinks where its feet find no ground. A phone that reports the
/// creature while another phone's player is nearer stops it and lets go, so the nearer phone's sync can claim it.
/// </summary>
public sealed class FollowNearPlayerScript : Component
{
    public float MoveUpdateTime = 0.1f;
    public float MoveVelocity = 1.5f;
    public float DownSpeed = 6f;
    public int ObjectSelectionMask_forJumping = GameLayers.ObstacleMask;
    /// <summary>While set the creature is not steered. Whoever sets it keeps it for a time with
    /// <see cref="MovementPauseFunc"/>.</summary>
    public bool MovementPause;
    /// <summary>The creature was stuck in the ground at the last probe.</summary>
    public bool InTerrain;
    public CreateRabbitScript_infinity? CreateRabbitScript_infinity_LinkToMainComp;
    public float KeepDistance = 1.42f;
    public bool StepBackIfCloser;
    /// <summary>When set, the creature falls freely for that many seconds before it is steered again.</summary>
    public float StopMovingAndUseGravity;
    public SceneObject? GameManagerObj;
    public SceneObject? NearestPlayer;
    public SceneObject? TargetObj;
    public float NearestDistance;
    public Vector3 MoveVector;
    public float MovementPauseTimer;
    public List<SceneObject> TargetList = new();

    // Probe lengths and heights, matched to the creature templates' box (see CreatureTemplates).
    private const float CornerRay = 1.1f, CentreRay = 1f, ForwardRay = 0.72f;
    private const float ForwardLow = -0.9f, ForwardHigh = 0.9f, ForwardGround = -1.5f;
    private const float SinkLift = 0.05f, ClimbLift = 0.1f;

    private Rigidbody? _body;
    private BoxCollider? _box;
    private UpdateToNetwork_script? _sync;
    private GameManager_script? _match;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _box = GetComponent<BoxCollider>();
        _sync = GetComponent<UpdateToNetwork_script>();
        GameManagerObj = Find(GameManager_script.ObjectName);
        _match = GameManagerObj?.GetComponent<GameManager_script>();
        if (GameManagerObj == null) return;
        StartTask(MoveCorouteine());
    }

    /// <summary>Keeps the movement pause for at least <paramref name="NewTimer"/> seconds of physics steps. The
    /// caller sets <see cref="MovementPause"/>; it is cleared when the time is over.</summary>
    public void MovementPauseFunc(float NewTimer)
    {
        if (MovementPauseTimer <= 0)
        {
            MovementPauseTimer = NewTimer;
            StartTask(MovementPauseCoroutine());
        }
        else if (NewTimer > MovementPauseTimer) MovementPauseTimer = NewTimer;
    }

    private IEnumerator MovementPauseCoroutine()
    {
        while (MovementPauseTimer > 0)
        {
            yield return Wait.PhysicsStep;
            MovementPauseTimer -= App.Time.FixedDeltaTime;
        }
        MovementPause = false;
    }

    private IEnumerator MoveCorouteine()
    {
        while (true)
        {
            if (_sync is { isBlowned: true }) yield break;
            NearestPlayer = null;
            TargetObj = null;
            NearestDistance = 0;
            if (StopMovingAndUseGravity != 0)
            {
                if (_body != null) _body.UseGravity = true;
                yield return Wait.Seconds(StopMovingAndUseGravity);
                StopMovingAndUseGravity = 0;
                if (_body != null) _body.UseGravity = false;
                if (_sync is { isBlowned: true }) yield break;
            }
            FindNearestPlayer();
            if (!MovementPause)
            {
                var local = _match?.LocalPlayerObject;
                if (NearestPlayer != null && local != null && NearestPlayer == local) Steer();
                else if (NearestPlayer == null || IsReporter()) LetGo();
            }
            yield return Wait.Seconds(MoveUpdateTime);
        }
    }

    private void FindNearestPlayer()
    {
        if (_match == null) return;
        var here = Transform.Position;
        foreach (var p in _match.PlayersObjectList)
        {
            if (p == null) continue;
            float d = Vector3.Distance(here, p.Transform.Position);
            if (NearestPlayer == null || d < NearestDistance)
            {
                NearestPlayer = p;
                NearestDistance = d;
            }
        }
    }

    /// <summary>The sync reports this creature from this phone. A phone whose own player is gone never does.</summary>
    private bool IsReporter()
    {
        if (_sync == null || _match?.LocalPlayerObject == null) return false;
        return _sync.MasterPlayerID.Length > 0 && _sync.MasterPlayerID == MatchAuthority.LocalPlayerId(App);
    }

    private void Steer()
    {
        PickTarget();
        var target = TargetObj ?? NearestPlayer!;
        var here = Transform.Position;
        var there = target.Transform.Position;
        var flat = new Vector3(there.X, here.Y, there.Z) - here;
        float d = flat.Length();
        var velocity = Vector3.Zero;
        if (d > KeepDistance)
        {
            MoveVector = flat / d;
            velocity = new Vector3(MoveVelocity * MoveVector.X, 0, MoveVelocity * MoveVector.Z);
        }
        else if (d < KeepDistance && StepBackIfCloser && d > 0)
        {
            MoveVector = -flat / d;
            velocity = new Vector3(MoveVelocity * MoveVector.X, 0, MoveVelocity * MoveVector.Z);
        }
        if (_body != null) _body.Velocity = velocity;
        if (velocity != Vector3.Zero) Transform.Rotation = VectorMath.LookRotation(new Vector3(MoveVector.X, 0, MoveVector.Z));
        Probe();
    }

    private void PickTarget()
    {
        var spawner = CreateRabbitScript_infinity_LinkToMainComp;
        if (spawner != null)
            TargetList = GetComponent<CheckDistanceForSelfDestroy>() != null ? spawner.TargetListBomb : spawner.TargetListStandart;
        float best = 0;
        var here = Transform.Position;
        foreach (var t in TargetList)
        {
            if (t == null) continue;
            float d = Vector3.Distance(here, t.Transform.Position);
            if (TargetObj == null || d < best)
            {
                TargetObj = t;
                best = d;
            }
        }
        TargetObj ??= NearestPlayer;
    }

    private void Probe()
    {
        var physics = App.Physics;
        var here = Transform.Position;
        int mask = ObjectSelectionMask_forJumping;
        var half = _box == null ? new Vector2(0.35f, 0.35f) : new Vector2(_box.Size.X / 2, _box.Size.Z / 2);
        bool corner = false;
        foreach (var (sx, sz) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
            corner |= Ray(physics, here + new Vector3(sx * half.X, 0, sz * half.Y), -Vector3.UnitY, CornerRay, mask);
        bool centre = Ray(physics, here, -Vector3.UnitY, CentreRay, mask);
        var forward = new Vector3(MoveVector.X, 0, MoveVector.Z);
        bool low = false, high = false, level = false, ground = false;
        if (forward.LengthSquared() > 1e-6f)
        {
            forward = Vector3.Normalize(forward);
            low = Ray(physics, here + new Vector3(0, ForwardLow, 0), forward, ForwardRay, mask);
            high = Ray(physics, here + new Vector3(0, ForwardHigh, 0), forward, ForwardRay, mask);
            level = Ray(physics, here, forward, ForwardRay, mask);
            ground = Ray(physics, here + new Vector3(0, ForwardGround, 0), forward, ForwardRay, mask);
        }
        if (_body == null) return;
        if (centre)
        {
            _body.IsKinematic = true;
            Transform.Position = here + new Vector3(0, SinkLift, 0);
            InTerrain = true;
        }
        else if (low || high || level)
        {
            _body.IsKinematic = true;
            Transform.Position = here + new Vector3(0, ClimbLift, 0);
            InTerrain = false;
        }
        else
        {
            _body.IsKinematic = false;
            if (!ground && !corner) _body.Velocity -= new Vector3(0, DownSpeed, 0);
            InTerrain = false;
        }
    }

    private static bool Ray(PhysicsWorld physics, Vector3 from, Vector3 direction, float length, int mask) =>
        physics.Raycast(from, direction, out _, length, mask, QueryTriggers.Ignore);

    /// <summary>Stops the creature and gives up reporting it, so the phone of a nearer player can claim it.</summary>
    private void LetGo()
    {
        if (_body != null) _body.Velocity = Vector3.Zero;
        if (_sync == null) return;
        _sync.velocityOld = Vector3.Zero;
        _sync.postionOld = Transform.Position;
        _sync.rotationOld = Transform.Rotation;
        _sync.MasterPlayerID = "";
    }
}
