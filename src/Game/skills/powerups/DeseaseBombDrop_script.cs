using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The bomb-drop disease, on the disease volume among a character's children. While its timer runs the
/// character shows the disease and, on the phone that controls it, drops a bomb every half to one second.
/// It passes to a healthy character it touches, with the time it has left.
/// </summary>
public sealed class DeseaseBombDrop_script : Component
{
    /// <summary>Seconds the disease still runs; above 0 means diseased. Set by the disease event.</summary>
    public float deseaseDropBombTimer;
    /// <summary>The disease effect, shown while diseased.</summary>
    public SceneObject? DeseasePartSyst;
    public bool deseaseDropBombSwitch;
    /// <summary>Seconds left until the next forced bomb.</summary>
    public float deseaseDropBombCounter = 3f;

    protected override void Update()
    {
        if (deseaseDropBombTimer > 0)
        {
            deseaseDropBombSwitch = true;
            DeseasePartSyst?.SetActive(true);
            float dt = App.Time.DeltaTime;
            deseaseDropBombTimer -= dt;
            deseaseDropBombCounter -= dt;
            var character = Contagion.CharacterOf(this);
            if (deseaseDropBombCounter < 0 && character != null && MatchAuthority.Controls(character))
            {
                deseaseDropBombCounter = 0.5f + (float)App.Random.NextDouble() * 0.5f;
                character.GetComponent<playerSetup_script>()?.BombDeploy(0);
            }
        }
        else if (deseaseDropBombSwitch)
        {
            deseaseDropBombSwitch = false;
            DeseasePartSyst?.SetActive(false);
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (deseaseDropBombTimer <= 0) return;
        var theirs = other.SceneObject.GetComponent<DeseaseBombDrop_script>();
        if (theirs == null || theirs == this || theirs.deseaseDropBombTimer > 0) return;
        var victim = Contagion.Catches(theirs);
        if (victim != null) PhotonSendStatic_scripts.Of(App).PhotonDeseaseBombDropTimerSet(victim.Name, deseaseDropBombTimer);
    }
}
