using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The whirlwind. After <see cref="TornadoColliderStartDelay"/> it works for <see cref="TornadoTime"/> seconds and
/// goes. Every physics step it draws what is inside towards its centre and lifts it up to <see cref="Y_up"/>
/// above its base: this phone's own player and, on the master client, bots (through their added speed), and on
/// every phone creatures (paused while inside and a second after) and bombs. The caster is never pulled.
/// </summary>
public sealed class TornadoObjScript : Component
{
    public float PlayerXspeed = 7f;
    public float PlayerYspeed = 3f;
    public float Y_up = 5f;
    public float TornadoTime = 7f;
    public float TornadoColliderStartDelay = 0.5f;
    public CapsuleCollider? TornadoCollider;

    /// <summary>Objects pulled in the current physics step: an object with several colliders is pulled once.</summary>
    private readonly HashSet<SceneObject> _pulledThisStep = new();

    /// <summary>The caster's character name, which the creation event put into the sync component.</summary>
    public string MasterPlayerID => GetComponent<UpdateToNetwork_script>()?.MasterPlayerID ?? "";

    protected override void Start() => StartTask(Life());

    private IEnumerator Life()
    {
        yield return Wait.Seconds(TornadoColliderStartDelay);
        if (TornadoCollider != null) TornadoCollider.Enabled = true;
        yield return Wait.Seconds(TornadoTime);
        if (TornadoCollider != null) TornadoCollider.Enabled = false;
        Destroy(SceneObject);
    }

    protected override void FixedUpdate() => _pulledThisStep.Clear();

    public override void OnTriggerEnter(Collider other) => Pull(other);

    public override void OnTriggerStay(Collider other) => Pull(other);

    private void Pull(Collider other)
    {
        var o = SkillCast.BodyOf(other);
        if (o == null || !_pulledThisStep.Add(o)) return;
        var centre = Transform.Position;
        var at = o.Transform.Position;
        bool belowTop = centre.Y + Y_up - at.Y > 0f;

        var controller = o.GetComponent<Controller_Script_2>();
        if (controller != null)
        {
            if (o.Name == MasterPlayerID) return;
            if (controller.Enabled)
            {
                controller.AddSpeed = PlayerPull(centre, at, controller.fall_speed, belowTop);
                return;
            }
            if (MatchAuthority.IsBot(o) && MatchAuthority.IsMasterClient(App))
            {
                var bot = o.GetComponent<playerSetup_script>()?.BotObj?.GetComponent<BotScript>();
                if (bot != null) bot.AddSpeed = PlayerPull(centre, at, controller.fall_speed, belowTop);
            }
            return;
        }
        var chaser = o.GetComponent<FollowNearPlayerScript>();
        if (chaser is { Enabled: true })
        {
            chaser.MovementPause = true;
            chaser.MovementPauseFunc(1f);
            SetVelocity(o, centre, at, belowTop);
            return;
        }
        if (o.GetComponent<bomb_setup_script>() is { Enabled: true }) SetVelocity(o, centre, at, belowTop);
    }

    /// <summary>The added speed of a character: towards the centre at full pull, and a lift that beats the fall
    /// below the top and only cancels it above.</summary>
    public Vector3 PlayerPull(Vector3 centre, Vector3 at, float fallSpeed, bool belowTop)
    {
        var u = VectorMath.NormalizedOrZero(centre - at);
        float y = belowTop ? fallSpeed + PlayerYspeed : fallSpeed;
        return new Vector3(u.X * PlayerXspeed, y, u.Z * PlayerXspeed);
    }

    /// <summary>The velocity given to a creature or bomb: full pull more than a unit off the centre on an axis,
    /// the raw offset times the pull within a unit (so it slows down instead of overshooting).</summary>
    public Vector3 BodyPull(Vector3 centre, Vector3 at, bool belowTop)
    {
        var u = VectorMath.NormalizedOrZero(centre - at);
        float dx = centre.X - at.X, dz = centre.Z - at.Z;
        float a = MathF.Abs(dx) > 1f ? u.X : dx;
        float b = MathF.Abs(dz) > 1f ? u.Z : dz;
        return new Vector3(PlayerXspeed * a, belowTop ? PlayerYspeed : 0f, PlayerXspeed * b);
    }

    private void SetVelocity(SceneObject o, Vector3 centre, Vector3 at, bool belowTop)
    {
        var body = o.GetComponent<Rigidbody>();
        if (body != null) body.Velocity = BodyPull(centre, at, belowTop);
    }
}
