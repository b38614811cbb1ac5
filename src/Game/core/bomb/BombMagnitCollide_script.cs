using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The magnet trigger of a magnet bomb. A character that touches the bomb (after the host-change delay, while
/// a second of fuse is left) takes it on its back with a fresh fuse; the previous carrier gets the credit
/// when it goes off, and the carrier is hit.
/// </summary>
public sealed class BombMagnitCollide_script : Component
{
    /// <summary>Fuse given when the bomb sticks.</summary>
    public float BombReactivateTimer = 9.9f;
    public float hostChangeDelay = 2f;
    /// <summary>The character that holds the bomb now: its owner until someone takes it.</summary>
    public SceneObject? currentHost;
    /// <summary>Effects of the free and of the stuck bomb.</summary>
    public SceneObject? PartSystIdle, PartSystCharged;
    /// <summary>The character carrying the bomb on its back.</summary>
    public SceneObject? PlayerCurrentCarrier;
    public SceneObject? GameManagerObject;
    public float hostChangeDelayCounter;

    private bomb_setup_script? Bomb => Transform.Parent?.SceneObject.GetComponent<bomb_setup_script>();

    public override void OnTriggerEnter(Collider other)
    {
        var bomb = Bomb;
        if (bomb == null || hostChangeDelayCounter > 0 || bomb.BombTimer < 1) return;
        currentHost ??= bomb.PlayerObject;
        GameManagerObject ??= Find(GameManager_script.ObjectName);
        var toucher = other.AttachedRigidbody?.SceneObject ?? other.SceneObject;
        if (toucher.GetComponent<playerSetup_script>() == null || !MatchAuthority.IsLocalCharacter(toucher)) return;
        if (toucher == currentHost || toucher.GetComponentInChildren<BombMagnitCollide_script>() != null) return;
        var sender = PhotonSendStatic_scripts.Of(App);
        sender.UpdateToNetworkScriptSetup(bomb.Name, toucher.Name, false, 1f);
        sender.PhotonChangeMagniteBombHost(bomb.Name, toucher.Name);
    }

    /// <summary>The bomb sticks to the back of <paramref name="NewHostPLayerId"/>, on every phone.</summary>
    public void bombMaginteAddTo(string NewHostPLayerId)
    {
        var host = Find(NewHostPLayerId);
        var bomb = Bomb;
        // A claim by the character already carrying the bomb (two of its colliders touched at once, each claim
        // sent before either came back) would hand it the credit for its own death and a fresh fuse.
        if (host == null || bomb == null || host == PlayerCurrentCarrier) return;
        bomb.GiveBombBack();
        bomb.PlayerObject = currentHost ?? bomb.PlayerObject;
        currentHost = host;
        PartSystIdle?.SetActive(false);
        PartSystCharged?.SetActive(true);
        var o = bomb.SceneObject;
        var center = o.GetComponent<CenterPositions_script>();
        if (center != null) center.Enabled = false;
        var body = o.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
        }
        var box = o.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        bomb.BombTimer = BombReactivateTimer;
        bomb.enableBlowCounter = true;
        hostChangeDelayCounter = hostChangeDelay;
        var back = host.GetComponent<playerSetup_script>()?.LinkToRotateObject?.Transform ?? host.Transform;
        o.Transform.SetParent(back, false);
        o.Transform.LocalRotation = Quaternion.Identity;
        o.Transform.LocalPosition = new Vector3(0, 0, -1);
        var trigger = GetComponent<BoxCollider>();
        if (trigger != null) trigger.Center = new Vector3(0, 0, 1);
        PlayerCurrentCarrier = host;
    }

    protected override void Update()
    {
        if (hostChangeDelayCounter > 0) hostChangeDelayCounter -= App.Time.DeltaTime;
    }
}
