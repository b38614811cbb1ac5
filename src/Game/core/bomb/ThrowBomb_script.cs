using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The throw trigger of a character. With the throw power-up, a bomb that enters it is held for
/// <see cref="WaitToThrowTimer"/> seconds and then flies over what lies ahead, along the character's facing.
/// </summary>
public sealed class ThrowBomb_script : Component
{
    public bool ThrowEnabled;
    public float ThrowBombVelocityY = 8f;
    public float ThrowSpeed = 5f;
    /// <summary>The bomb held, or null.</summary>
    public Collider? BombToThrowCollider;
    /// <summary>Seconds a bomb is held before it flies.</summary>
    public float WaitToThrowTimer = 0.15f;
    public float WaitToThrowTimerCounter;

    /// <summary>The throwing character: the trigger's grandparent.</summary>
    public SceneObject? Thrower => Transform.Parent?.Parent?.SceneObject;

    public override void OnTriggerEnter(Collider other)
    {
        if (!ThrowEnabled) return;
        var bomb = KickBomb_script.BombOf(other);
        if (bomb == null) return;
        var thrower = Thrower;
        var setup = bomb.GetComponent<bomb_setup_script>()!;
        if (thrower == null || bomb.GetComponent<UpdateToNetwork_script>()?.isBlowned == true) return;
        // The bomb just placed at the thrower's feet reaches into the trigger in front of it: like the kick, the
        // throw leaves that one alone, so it stays where it was placed (a bomb walked into later is thrown).
        if (thrower.GetComponentInChildren<KickBomb_script>(includeInactive: true)?.DontKickNewBombId == bomb.Name) return;
        // The thrower gets the credit for what the bomb blows up.
        setup.PlayerObject = thrower;
        PhotonSendStatic_scripts.Of(App).UpdateToNetworkScriptSetup(bomb.Name, thrower.Name, true, WaitToThrowTimer * 2);
        BombToThrowCollider = other;
        WaitToThrowTimerCounter = WaitToThrowTimer;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other != BombToThrowCollider) return;
        BombToThrowCollider = null;
        WaitToThrowTimerCounter = 0;
    }

    protected override void Update()
    {
        if (BombToThrowCollider == null) return;
        WaitToThrowTimerCounter -= App.Time.DeltaTime;
        if (WaitToThrowTimerCounter >= 0) return;
        var bomb = BombToThrowCollider.AttachedRigidbody?.SceneObject ?? BombToThrowCollider.SceneObject;
        var f = Transform.Parent?.Forward ?? Vector3.UnitZ;
        bomb.Transform.Position += new Vector3(0, 1, 0);
        bomb.GetComponent<Rigidbody>()?.AddForce(new Vector3(f.X * ThrowSpeed, ThrowBombVelocityY, f.Z * ThrowSpeed), ForceMode.VelocityChange);
        bomb.GetComponentInChildren<BombTrailSoundScript>()?.PlayTrailSound();
        BombToThrowCollider = null;
    }
}
