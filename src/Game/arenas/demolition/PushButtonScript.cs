using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The plunger's handle "PushRuchka". This phone's player stepping into it presses it for every phone through
/// the remote component call; each phone then sets off the charges under the storeys of its own copy. Offline
/// the press wins the round when the arena has a score goal. A phone sends its press once: the several colliders
/// of one character entering in one step are one press. Until it is pressed it is the goal of this phone's player
/// when the bot brain drives it (only this phone's player can press it).
/// </summary>
public sealed class PushButtonScript : Component, IBotGoalSource
{
    public const string ObjectName = "PushRuchka";

    /// <summary>The charges, one per storey: each a child of its storey.</summary>
    public List<SceneObject> EtajBlowList = new();
    public SceneObject? PartSystGbj;
    public SceneObject? PushText;

    /// <summary>Seconds after its hit at which a storey is removed.</summary>
    public const float StoreyDeleteTime = 2f;

    private bool _pressedHere;

    protected override void OnEnable() => BotGoals.Of(App).Register(this);
    protected override void OnDisable() => BotGoals.Of(App).Unregister(this);

    public SceneObject? GoalFor(SceneObject character) =>
        !_pressedHere && GetComponent<BoxCollider>() is { Enabled: true } && MatchAuthority.IsLocalCharacter(character) ? SceneObject : null;

    public override void OnTriggerEnter(Collider other)
    {
        if (_pressedHere) return;
        var character = other.AttachedRigidbody?.SceneObject ?? other.SceneObject;
        if (!MatchAuthority.IsLocalPlayerInPlay(character)) return;
        _pressedHere = true;
        PhotonSendStatic_scripts.Of(App).PhotonNetworkScriptNetworkCall(ObjectName, nameof(PushButtonScript), nameof(NetworkCall), false);
        ArenaTimeline.Match(App)?.ArenaTaskDone();
    }

    /// <summary>The press, on every phone: the handle stops taking presses, the plunger goes down, and every
    /// storey not yet hit has its charge go off and is hit on this phone alone.</summary>
    public void NetworkCall()
    {
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        var body = Transform.Parent;
        if (body != null) body.Position -= new Vector3(0, 0.5f, 0);
        if (PartSystGbj != null)
        {
            PartSystGbj.SetActive(true);
            PartSystGbj.GetComponent<ParticleSystem>()?.Play();
        }
        PushText?.SetActive(false);
        foreach (var charge in EtajBlowList)
        {
            if (charge == null || charge.IsDestroyed) continue;
            var sync = charge.Transform.Parent?.SceneObject.GetComponent<UpdateToNetwork_script>();
            if (sync == null || sync.isBlowned) continue;
            charge.SetActive(true);
            sync.HitByFireRegister(false, StoreyDeleteTime, 1, Vector3.Zero, null, false);
        }
    }
}
