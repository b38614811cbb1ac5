using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// A knock-back zone under an object with <see cref="EnablePlayerControl"/>: it throws this phone's character
/// (stunned for a while), bombs, creatures and, on the master client, bots along <see cref="JumpVector"/>.
/// </summary>
public sealed class JumpOnCollide : Component
{
    public float HitPowerBomb = 7f;
    public float HitPowerPlayer = 7f;
    public Vector3 JumpVector = new(0, 1, 0);
    public float StunnedTime = 2f;

    public override void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body == null) return;
        var o = body.SceneObject;
        var owner = GetComponentInParent<EnablePlayerControl>();
        var controller = o.GetComponent<Controller_Script_2>();
        var state = o.GetComponent<playerSetup_script>();
        if (controller != null && controller.Enabled)
        {
            if (owner == null || owner.LocalPlayerKicked == o) return;
            controller.disabeSpeedSetup = true;
            body.UseGravity = true;
            owner.StartCoroutineControlEnable(o, StunnedTime);
            Throw(o, body, HitPowerPlayer);
            Effects(o);
            return;
        }
        var bomb = o.GetComponent<bomb_setup_script>();
        if (bomb != null && bomb.Enabled)
        {
            o.Transform.Position += new Vector3(0, 1, 0);
            body.AddForce(HitPowerBomb * JumpVector, ForceMode.VelocityChange);
            EffectTemplates.ShowLocally(App, EffectTemplates.Kick, o, 3f);
            return;
        }
        var chaser = o.GetComponent<FollowNearPlayerScript>();
        if (chaser != null)
        {
            // A creature falls freely for a while before it walks on.
            chaser.StopMovingAndUseGravity = 3f;
            Throw(o, body, HitPowerPlayer * 0.5f);
            return;
        }
        if (state?.BotObj is { ActiveSelf: true } brain && MatchAuthority.IsMasterClient(App))
        {
            brain.GetComponent<BotScript>()?.StunBot(3f);
            Throw(o, body, HitPowerPlayer * 0.5f);
            Effects(o);
        }
    }

    private void Throw(SceneObject o, Rigidbody body, float power)
    {
        o.Transform.Position += new Vector3(0, 1, 0);
        body.Velocity = Vector3.Zero;
        body.AddForce(power * JumpVector, ForceMode.VelocityChange);
    }

    /// <summary>The kick puff at the character and the stun stars over its head, on every phone.</summary>
    private void Effects(SceneObject o)
    {
        var sender = PhotonSendStatic_scripts.Of(App);
        var at = o.Transform.Position;
        sender.PhotonInstantiateObject(EffectTemplates.Kick, at, Quaternion.Identity, sender.CreateId(at, false), "", Vector3.Zero, "", StunnedTime);
        var above = at + new Vector3(0, 1, 0);
        sender.PhotonInstantiateObject(EffectTemplates.Stunned, above, Quaternion.Identity, sender.CreateId(above, false), o.Name,
            new Vector3(0, 2, 0), "", StunnedTime);
    }
}
