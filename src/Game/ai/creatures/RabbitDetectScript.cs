using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// A creature's detector: when this phone's own player walks into its volume, the creature attacks on every phone.
/// A throwing creature's reporting phone throws a bomb ahead of it; any other creature puts down a knock-back
/// object ("RabbitThrowObj") where it stands.
/// </summary>
public sealed class RabbitDetectScript : Component
{
    public bool throwBomb;
    public Color ColorMain = new(0.55f, 0.9f, 0.3f);
    public Color ColorGlow = new(0.85f, 1f, 0.5f);
    public int BlowDistance = 4;
    public float ThrowBombVelocityY = 9f;
    public float ThrowSpeed = 6f;

    private SceneObject Creature => Transform.Parent?.SceneObject ?? SceneObject;

    public override void OnTriggerEnter(Collider other)
    {
        var o = other.AttachedRigidbody?.SceneObject ?? other.SceneObject;
        var controller = o.GetComponent<Controller_Script_2>();
        if (controller == null || !controller.Enabled) return;
        var creature = Creature;
        if (creature.GetComponent<FollowNearPlayerScript>() is { } chaser && (chaser.InTerrain || chaser.MovementPause)) return;
        if (creature.GetComponent<RabbitAttackScript>() is { AttackTimeOutCounter: > 0 }) return;
        if (creature.GetComponent<UpdateToNetwork_script>() is { isBlowned: true }) return;

        var sender = PhotonSendStatic_scripts.Of(App);
        sender.PhotonNetworkScriptNetworkCall(creature.Name, "RabbitAttackScript", "StartAttack", false);
        if (throwBomb)
        {
            var sync = creature.GetComponent<UpdateToNetwork_script>();
            if (sync != null && sync.MasterPlayerID == MatchAuthority.LocalPlayerId(App)) StartTask(ThrowBomb());
            return;
        }
        var at = creature.Transform.Position;
        sender.PhotonInstantiateObject(CreatureTemplates.KnockBack, at, Quaternion.Identity, sender.CreateId(at, true), "", Vector3.Zero, "", 0f);
    }

    private IEnumerator ThrowBomb()
    {
        var sender = PhotonSendStatic_scripts.Of(App);
        var at = Transform.Position;
        string name = sender.CreateId(at, true);
        sender.PhotonInstantiateBomb(BombTemplates.Bomb, at, name, "", BlowDistance, 1f, 0, 3f, false, ColorMain, ColorGlow);
        SceneObject? bomb = null;
        // Online the bomb arrives with the room service's echo; a scene without it is not waited for past a few seconds.
        for (float waited = 0; bomb == null && waited < 5f; waited += App.Time.DeltaTime)
        {
            bomb = Find(name);
            if (bomb == null) yield return Wait.Frame;
        }
        if (bomb == null) yield break;
        bomb.Transform.SetParent(Transform, false);
        bomb.Transform.LocalPosition = new Vector3(0, 1, 1);
        bomb.Transform.SetParent(null, true);
        var forward = Transform.Forward;
        bomb.GetComponent<Rigidbody>()?.AddForce(new Vector3(forward.X * ThrowSpeed, ThrowBombVelocityY, forward.Z * ThrowSpeed), ForceMode.VelocityChange);
    }
}
