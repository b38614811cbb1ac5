using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The pick-up of a power-up. A touch is judged on one phone only: the phone of the character who touched it, or
/// the master client for a bot (offline, this phone for everyone). That phone claims the power-up; the room
/// brings every claim back to every phone in one order, so when two phones touch it at once the first claim
/// wins everywhere and the other finds it gone. The winner's phone applies the effect, shows the take effect to
/// all and, for its own player, the display copy and the message naming what was taken.
/// </summary>
public sealed class powerup_onCollision : Component
{
    /// <summary>Template of the display copy shown to the taker.</summary>
    public string this_Prefab_for_show_animation = "";
    /// <summary>Glow effects of the power-up; which one is active is part of the template's look.</summary>
    public SceneObject? PowerUp_glow_good_partSyst;
    public SceneObject? PowerUp_glow_bad_PartSyst;
    /// <summary>Which take effect to create: <see cref="TakePowerup_good"/> when set, else <see cref="TakePowerup_bad"/>.</summary>
    public bool TakeAnimationAsGood = true;
    public string TakePowerup_good = PowerupTemplates.TakeGood;
    public string TakePowerup_bad = PowerupTemplates.TakeBad;
    /// <summary>Localization key of the message naming this power-up; empty for none.</summary>
    public string NameKey = "";
    /// <summary>Seconds the taker's message stays.</summary>
    public const float MessageSeconds = 1.5f;

    private bool _claimed, _taken;

    public override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Rigidbody?.SceneObject ?? collision.SceneObject;
        // A creature steers straight at its player and only climbs what its probes call terrain: a power-up in its
        // way would hold it there for good, so creatures walk through power-ups.
        if (other.GetComponent<FollowNearPlayerScript>() != null)
        {
            var own = GetComponent<Collider>();
            if (own != null) App.Physics.IgnoreCollision(own, collision.Collider);
            return;
        }
        Touch(other);
    }

    /// <summary>A character touched the power-up on this phone.</summary>
    public void Touch(SceneObject other)
    {
        if (_claimed || _taken) return;
        if (GetComponent<powerup_show_script>() is { Enabled: true }) return;
        if (GetComponent<UpdateToNetwork_script>() is { isBlowned: true }) return;
        if (Find(GameManager_script.ObjectName) == null) return;
        if (other.GetComponent<playerSetup_script>() == null) return;
        if (!PowerupAuthority.JudgedHere(other)) return;
        _claimed = true;
        PhotonSendStatic_scripts.Of(App).PhotonPowerupClaim(Name, other.Name);
    }

    /// <summary>A claim came back from the room (offline: at once). The first claim takes the power-up on every
    /// phone; the phone that judges the taker applies the effect.</summary>
    public void ClaimArrived(string takerName)
    {
        if (_taken) return;
        _taken = true;
        RoundTally.Of(App).RecordPickup(takerName);
        var taker = Find(takerName);
        if (taker != null && taker.GetComponent<UpdateToNetwork_script>() is not { isBlowned: true } && PowerupAuthority.JudgedHere(taker)) Apply(taker);
        Destroy(SceneObject);
    }

    private void Apply(SceneObject taker)
    {
        GetComponent<IPowerupEffect>()?.StartPowerup(taker);
        var sender = PhotonSendStatic_scripts.Of(App);
        var take = TakeAnimationAsGood ? TakePowerup_good : TakePowerup_bad;
        if (take.Length > 0)
            sender.PhotonInstantiateObject(take, taker.Transform.Position, Quaternion.Identity, sender.CreateId(Transform.Position, true),
                taker.Name, Vector3.Zero, taker.Name, 0f);
        if (taker != MatchAuthority.LocalCharacter(App)) return;
        if (this_Prefab_for_show_animation.Length > 0 && App.Templates.Contains(this_Prefab_for_show_animation))
        {
            var copy = Instantiate(this_Prefab_for_show_animation, Transform.Position, Quaternion.Identity);
            var show = copy.GetComponent<powerup_show_script>();
            if (show != null) show.Enabled = true;
        }
        if (NameKey.Length > 0)
            Find(GameMsg.ObjectName)?.GetComponent<GameMsg>()?.GameMsgFunc(App.Localization.Get(NameKey), 0, MessageSeconds);
    }
}
