using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The knock-back a creature leaves where it attacks: for a tenth of a second its trigger is on, and this phone's
/// own player inside it is thrown up and away, stunned for <see cref="StunnedTime"/>, with the kick puff and
/// the stun stars shown to every phone. Each phone's copy removes itself once its window is over, or once the
/// player it threw has recovered.
/// </summary>
public sealed class RabbitHItScript : Component
{
    public float HitPowerPlayer = 3f;
    public float StunnedTime = 2f;

    private const float TriggerTime = 0.1f;

    protected override void OnEnable() => StartTask(TriggerWindow());

    private IEnumerator TriggerWindow()
    {
        var box = GetComponent<BoxCollider>();
        if (box == null) yield break;
        box.Enabled = true;
        yield return Wait.Seconds(TriggerTime);
        box.Enabled = false;
        if (!_hit) Destroy(SceneObject);
    }

    private bool _hit;

    public override void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body == null) return;
        var player = body.SceneObject;
        var controller = player.GetComponent<Controller_Script_2>();
        if (controller == null || !controller.Enabled || controller.disabeSpeedSetup) return;
        var away = player.Transform.Position - Transform.Position;
        float x = MathF.Round(away.X, MidpointRounding.ToEven), z = MathF.Round(away.Z, MidpointRounding.ToEven);
        x = Math.Clamp(x, -1, 1);
        z = Math.Clamp(z, -1, 1);
        controller.disabeSpeedSetup = true;
        body.UseGravity = true;
        player.Transform.Position += new Vector3(0, 1, 0);
        // The knock starts from rest: caught on the way up a hop, the hop's own upward speed (which the controller
        // no longer takes back once steering is off) would carry the character some twenty units up and over the walls.
        body.Velocity = Vector3.Zero;
        body.AddForce(new Vector3(x * HitPowerPlayer, HitPowerPlayer, z * HitPowerPlayer), ForceMode.VelocityChange);

        var sender = PhotonSendStatic_scripts.Of(App);
        var at = player.Transform.Position;
        sender.PhotonInstantiateObject(EffectTemplates.Kick, at, Quaternion.Identity, sender.CreateId(at, false), "", Vector3.Zero, "", 3f);
        var over = at + new Vector3(0, 1, 0);
        sender.PhotonInstantiateObject(EffectTemplates.Stunned, over, Quaternion.Identity, sender.CreateId(over, false), player.Name,
            new Vector3(0, 2, 0), "", StunnedTime);
        _hit = true;
        StartTask(Recover(controller, body));
    }

    /// <summary>Steering and gravity back after the stun; then the knock-back object, its work done, goes.</summary>
    private IEnumerator Recover(Controller_Script_2 controller, Rigidbody body)
    {
        for (float t = 0; t < StunnedTime; t += App.Time.FixedDeltaTime) yield return Wait.PhysicsStep;
        if (!controller.IsDestroyed) controller.disabeSpeedSetup = false;
        if (!body.IsDestroyed) body.UseGravity = false;
        Destroy(SceneObject);
    }
}
