using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The kick trigger in front of a character. With the kick power-up, a bomb that enters it is claimed by the
/// kicking character and sent sliding along the way the character runs. The kick power-up sets the flag only
/// on the phone that controls the character, so only that phone kicks.
/// </summary>
public sealed class KickBomb_script : Component
{
    public bool KickEnabled;
    public float KickBombVelocityY = 3f;
    public float KickSpeed = 20f;
    /// <summary>Name of the bomb just placed by this character, which its own feet do not kick.</summary>
    public string DontKickNewBombId = "";

    /// <summary>Seconds a just-placed bomb is safe from its placer's kick.</summary>
    public const float NewBombGrace = 0.5f;

    /// <summary>The character this trigger belongs to: its grandparent.</summary>
    public SceneObject? Kicker => Transform.Parent?.Parent?.SceneObject;

    public override void OnTriggerEnter(Collider other)
    {
        if (!KickEnabled) return;
        var bomb = BombOf(other);
        if (bomb == null || bomb.Name == DontKickNewBombId) return;
        var kicker = Kicker;
        if (kicker == null) return;
        var sync = bomb.GetComponent<UpdateToNetwork_script>();
        if (sync != null && sync.isBlowned) return;
        var sender = PhotonSendStatic_scripts.Of(App);
        sender.UpdateToNetworkScriptSetup(bomb.Name, kicker.Name, true, 0.5f);
        bomb.Transform.Position += new Vector3(0, 0.1f, 0);
        var box = bomb.GetComponent<BoxCollider>();
        if (box != null) StartTask(ShrinkCollider(box));
        var v = kicker.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero;
        var d = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
        bomb.GetComponent<Rigidbody>()?.AddForce(new Vector3(d.X * KickSpeed, KickBombVelocityY, d.Z * KickSpeed), ForceMode.VelocityChange);
        var at = bomb.Transform.Position;
        sender.PhotonInstantiateObject(EffectTemplates.Kick, at, Quaternion.Identity, sender.CreateId(at, true), "", Vector3.Zero, kicker.Name, 3f);
        bomb.GetComponent<SoundScript>()?.SoundPlayRandom();
    }

    /// <summary>The bomb a collider belongs to, or null.</summary>
    public static SceneObject? BombOf(Collider c)
    {
        var o = c.AttachedRigidbody?.SceneObject ?? c.SceneObject;
        return o.GetComponent<bomb_setup_script>() != null ? o : null;
    }

    /// <summary>The collider shrinks a little for a moment, so the kicked bomb leaves its cell without catching on the edges.</summary>
    private IEnumerator ShrinkCollider(BoxCollider box)
    {
        box.Size *= 0.9f;
        yield return Wait.Seconds(0.1f);
        if (!box.IsDestroyed) box.Size /= 0.9f;
    }

    /// <summary>Protects the bomb just placed from its placer's kick for half a second.</summary>
    public void DontKickNewBomb(string BombId)
    {
        DontKickNewBombId = BombId;
        StartTask(ClearNewBomb(BombId));
    }

    private IEnumerator ClearNewBomb(string BombId)
    {
        yield return Wait.Seconds(NewBombGrace);
        if (DontKickNewBombId == BombId) DontKickNewBombId = "";
    }
}
