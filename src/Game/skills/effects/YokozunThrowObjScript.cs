using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The sumo stamp's blow. <see cref="WaitAnimation"/> after it appears its sphere works for 0.1 seconds and flings
/// what it meets outwards along the grid's lines and diagonals: this phone's own player and, on the master client,
/// bots are thrown and stunned, creatures on every phone are thrown and paused, bombs are knocked aside. The
/// caster is spared.
/// </summary>
public sealed class YokozunThrowObjScript : Component
{
    /// <summary>A thrown bot is helpless this long, whatever <see cref="StunnedTime"/> says.</summary>
    public const float BotStunTime = 3f;
    /// <summary>How long a knocked bomb's collider stays shrunk, and by how much.</summary>
    public const float BombShrinkTime = 0.1f, BombShrink = 0.9f;
    public const float ArmedTime = 0.1f;
    /// <summary>The stamp's wind-up before its blow, as the template sets it.</summary>
    public const float StampWindUp = 0.3f;

    public float WaitAnimation = StampWindUp;
    public float HitPowerBomb = 3f;
    public float HitPowerPlayer = 3f;
    public ParticleSystem? YokozunThrowPartSyst;
    public SphereCollider? ThrowCollider;
    public float StunnedTime = 3f;
    public bool hitPlayers = true, hitBombs = true, hitMobs = true;

    private readonly HashSet<SceneObject> _thrown = new();

    /// <summary>The blow is over: the stamp throws nothing more.</summary>
    public bool Blown { get; private set; }

    public string MasterPlayerID => GetComponent<UpdateToNetwork_script>()?.MasterPlayerID ?? "";

    protected override void Start()
    {
        Destroy(SceneObject, StunnedTime + 1f);
        StartTask(Blow());
    }

    private IEnumerator Blow()
    {
        yield return Wait.Seconds(WaitAnimation);
        YokozunThrowPartSyst?.Play();
        if (ThrowCollider != null) ThrowCollider.Enabled = true;
        yield return Wait.Seconds(ArmedTime);
        if (ThrowCollider != null) ThrowCollider.Enabled = false;
        Blown = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        var o = SkillCast.BodyOf(other);
        if (o == null || !_thrown.Add(o)) return;
        var (a, b) = SkillCast.GridDirection(Transform.Position, o.Transform.Position);
        var controller = o.GetComponent<Controller_Script_2>();
        if (controller != null)
        {
            if (!hitPlayers || o.Name == MasterPlayerID) return;
            if (controller.Enabled)
            {
                controller.disabeSpeedSetup = true;
                if (o.GetComponent<Rigidbody>() is { } body) body.UseGravity = true;
                StartTask(GiveBackSteering(controller, o.GetComponent<Rigidbody>()));
                Throw(o, a, b);
            }
            else if (MatchAuthority.IsBot(o) && MatchAuthority.IsMasterClient(App))
            {
                o.GetComponent<playerSetup_script>()?.BotObj?.GetComponent<BotScript>()?.StunBot(BotStunTime);
                if (o.GetComponent<Rigidbody>() is { } body)
                {
                    body.Velocity = Vector3.Zero;
                    body.AngularVelocity = Vector3.Zero;
                }
                Throw(o, a, b);
            }
            return;
        }
        var chaser = o.GetComponent<FollowNearPlayerScript>();
        if (chaser != null)
        {
            if (!hitMobs) return;
            chaser.MovementPause = true;
            var body = o.GetComponent<Rigidbody>();
            if (body != null) body.UseGravity = true;
            StartTask(Unpause(chaser, body));
            Throw(o, a, b);
            return;
        }
        if (hitBombs && o.GetComponent<bomb_setup_script>() is { Enabled: true }) KnockBomb(o, a, b);
    }

    private IEnumerator GiveBackSteering(Controller_Script_2 controller, Rigidbody? body)
    {
        yield return Wait.Seconds(StunnedTime);
        if (controller.IsDestroyed) yield break;
        controller.disabeSpeedSetup = false;
        if (body != null) body.UseGravity = false;
    }

    private IEnumerator Unpause(FollowNearPlayerScript chaser, Rigidbody? body)
    {
        yield return Wait.Seconds(StunnedTime);
        if (chaser.IsDestroyed) yield break;
        chaser.MovementPause = false;
        if (body != null) body.UseGravity = false;
    }

    /// <summary>Up a unit and off along (a, b); the kick puff where it flies from and the stun stars over it for
    /// every phone to see.</summary>
    private void Throw(SceneObject o, float a, float b)
    {
        LiftIfFree(o);
        o.GetComponent<Rigidbody>()?.AddForce(new Vector3(a * HitPowerPlayer, HitPowerPlayer, b * HitPowerPlayer), ForceMode.VelocityChange);
        var sender = PhotonSendStatic_scripts.Of(App);
        var at = o.Transform.Position;
        sender.PhotonInstantiateObject(EffectTemplates.Kick, at, Quaternion.Identity, sender.CreateId(at, true), "", Vector3.Zero, MasterPlayerID, 3f);
        sender.PhotonInstantiateObject(EffectTemplates.Stunned, at, Quaternion.Identity, sender.CreateId(at + Vector3.UnitY, true), o.Name,
            new Vector3(0, 2, 0), MasterPlayerID, StunnedTime);
    }

    private void KnockBomb(SceneObject bomb, float a, float b)
    {
        var box = bomb.GetComponent<BoxCollider>();
        if (box != null)
        {
            var size = box.Size;
            box.Size = size * BombShrink;
            StartTask(RestoreBox(box, size));
        }
        LiftIfFree(bomb);
        bomb.GetComponent<Rigidbody>()?.AddForce(new Vector3(a * HitPowerBomb, HitPowerBomb, b * HitPowerBomb), ForceMode.VelocityChange);
        EffectTemplates.ShowLocally(App, EffectTemplates.Kick, bomb, 3f);
    }

    /// <summary>Up a unit, unless something solid is there: a body put inside a block would be stuck in it.</summary>
    private void LiftIfFree(SceneObject o)
    {
        var above = o.Transform.Position + Vector3.UnitY;
        if (!App.Physics.CheckBox(above, new Vector3(0.35f, 0.45f, 0.35f), Quaternion.Identity, GameLayers.ObstacleMask, QueryTriggers.Ignore))
            o.Transform.Position = above;
    }

    private IEnumerator RestoreBox(BoxCollider box, Vector3 size)
    {
        yield return Wait.Seconds(BombShrinkTime);
        if (!box.IsDestroyed) box.Size = size;
    }
}
