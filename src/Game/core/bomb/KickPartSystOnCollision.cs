using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Shows the kick effect on a character or bomb that enters its trigger volume, and stuns bots that do.</summary>
public sealed class KickPartSystOnCollision : Component
{
    /// <summary>Stun seconds for bots; 0 for none.</summary>
    public float KickBots;

    public override void OnTriggerEnter(Collider other)
    {
        var o = other.AttachedRigidbody?.SceneObject ?? other.SceneObject;
        var state = o.GetComponent<playerSetup_script>();
        bool character = state != null && o.GetComponent<Controller_Script_2>() != null;
        if (character || o.GetComponent<bomb_setup_script>() != null) EffectTemplates.ShowLocally(App, EffectTemplates.Kick, o, 3f);
        if (KickBots > 0 && state?.BotObj is { ActiveSelf: true } brain) brain.GetComponent<BotScript>()?.StunBot(KickBots);
    }
}
