using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The plague cloud: it lives 2 seconds and infects during its first 0.1. Each healthy character it reaches (the
/// caster excepted), judged on the phone that controls it, loses its skill charge and catches one of the two
/// diseases at even odds for <see cref="deseaseTimer"/> seconds, through the disease timer events.
/// </summary>
public sealed class PlagueObjScript : Component
{
    public const float InfectTime = 0.1f, LifeTime = 2f;

    public float deseaseTimer = 20f;
    public ParticleSystem? PlaguePartSyst;
    public SphereCollider? PlagueCollider;

    private readonly HashSet<SceneObject> _infected = new();

    public string MasterPlayerID => GetComponent<UpdateToNetwork_script>()?.MasterPlayerID ?? "";

    protected override void Start()
    {
        PlaguePartSyst?.Play();
        Destroy(SceneObject, LifeTime);
        StartTask(Infecting());
    }

    private IEnumerator Infecting()
    {
        if (PlagueCollider != null) PlagueCollider.Enabled = true;
        yield return Wait.Seconds(InfectTime);
        if (PlagueCollider != null) PlagueCollider.Enabled = false;
    }

    public override void OnTriggerEnter(Collider other)
    {
        var slow = other.SceneObject.GetComponent<DeseaseSlowmo_script>();
        var drop = other.SceneObject.GetComponent<DeseaseBombDrop_script>();
        if (slow == null && drop == null) return;
        var victim = other.SceneObject.Transform.Parent?.SceneObject;
        if (victim == null || victim.Name == MasterPlayerID || !MatchAuthority.Controls(victim)) return;
        if (slow is { deseaseSlowMoTimer: > 0f } || drop is { deseaseDropBombTimer: > 0f }) return;
        if (!_infected.Add(victim)) return;

        var charge = victim.GetComponent<playerSetup_script>()?.LinkToSkillObject?.GetComponent<SkillRechargeScript>();
        if (charge != null)
        {
            charge.RechargeStatus = 0f;
            charge.forceSingleUpdate();
        }
        var sender = PhotonSendStatic_scripts.Of(App);
        if (App.Random.Next(2) == 1) sender.PhotonDeseaseBombDropTimerSet(victim.Name, deseaseTimer);
        else sender.PhotonDeseaseSlowmoTimerSet(victim.Name, deseaseTimer);
        var at = victim.Transform.Position;
        sender.PhotonInstantiateObject(PowerupTemplates.TakeBad, at, Quaternion.Identity, sender.CreateId(at, true), victim.Name, Vector3.Zero, victim.Name, 0f);
    }
}
