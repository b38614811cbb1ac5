using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The slow-fire disease, on the disease volume among a character's children. While its timer runs the
/// character's new bombs burn at a tenth of the fire speed. It passes to a healthy character it touches, with
/// the time it has left.
/// </summary>
public sealed class DeseaseSlowmo_script : Component
{
    /// <summary>Seconds the disease still runs; above 0 means diseased. Set by the disease event.</summary>
    public float deseaseSlowMoTimer;
    /// <summary>The disease effect, shown while diseased.</summary>
    public SceneObject? DeseasePartSyst;
    public bool deseaseSlowMoSwitch;

    /// <summary>The fire speed of a diseased character's bombs, and the healthy one it returns to.</summary>
    public const float SlowFireSpeed = 0.1f, NormalFireSpeed = 1f;

    protected override void Update()
    {
        if (deseaseSlowMoTimer > 0)
        {
            deseaseSlowMoTimer -= App.Time.DeltaTime;
            if (!deseaseSlowMoSwitch)
            {
                deseaseSlowMoSwitch = true;
                SetFireSpeed(SlowFireSpeed);
            }
            DeseasePartSyst?.SetActive(true);
        }
        else if (deseaseSlowMoSwitch)
        {
            deseaseSlowMoSwitch = false;
            SetFireSpeed(NormalFireSpeed);
            DeseasePartSyst?.SetActive(false);
        }
    }

    private void SetFireSpeed(float speed)
    {
        if (Contagion.CharacterOf(this)?.GetComponent<playerSetup_script>() is { } state) state.FireSpeed = speed;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (deseaseSlowMoTimer <= 0) return;
        var theirs = other.SceneObject.GetComponent<DeseaseSlowmo_script>();
        if (theirs == null || theirs == this || theirs.deseaseSlowMoTimer > 0) return;
        var victim = Contagion.Catches(theirs);
        if (victim != null) PhotonSendStatic_scripts.Of(App).PhotonDeseaseSlowmoTimerSet(victim.Name, deseaseSlowMoTimer);
    }
}
