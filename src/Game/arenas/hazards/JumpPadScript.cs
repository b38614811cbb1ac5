using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// A spring pad's throw, called by its pop animation: whatever stands on the pad flies in an arc along the pad's
/// forward and lands <see cref="ThrowCells"/> cells away. Each body is thrown on the phone that steers it (this
/// phone's own character, bots on the master); bombs, which every phone moves alike, are thrown on every phone.
/// The character gets its steering back through the pad's <see cref="EnablePlayerControl"/> once it has landed.
/// </summary>
public sealed class JumpPadScript : Component
{
    public float ThrowCells = 3f;
    public float FlightTime = 0.9f;
    /// <summary>Half the size of the space over the pad that counts as standing on it.</summary>
    public Vector3 StandHalfSize = new(0.45f, 0.6f, 0.45f);

    /// <summary>The start velocity that lands a body <see cref="ThrowCells"/> along the pad's forward, at the height it left.</summary>
    public Vector3 ThrowVelocity()
    {
        var forward = Transform.Forward;
        forward.Y = 0;
        forward = forward.LengthSquared() > 0 ? Vector3.Normalize(forward) : Vector3.UnitZ;
        float up = -App.Physics.Gravity.Y * FlightTime / 2f;
        return forward * (ThrowCells / FlightTime) + new Vector3(0, up, 0);
    }

    /// <summary>Animation event at the moment the pad springs up.</summary>
    public void PadThrow()
    {
        var thrown = new HashSet<SceneObject>();
        foreach (var c in App.Physics.OverlapBox(Transform.Position + new Vector3(0, 0.5f, 0), StandHalfSize))
        {
            var o = c.AttachedRigidbody?.SceneObject;
            if (o == null || o.IsDestroyed || !thrown.Add(o)) continue;
            Throw(o, c.AttachedRigidbody!);
        }
    }

    private void Throw(SceneObject o, Rigidbody body)
    {
        var controller = o.GetComponent<Controller_Script_2>();
        if (controller != null)
        {
            if (controller.Enabled)
            {
                controller.disabeSpeedSetup = true;
                GetComponent<EnablePlayerControl>()?.StartCoroutineControlEnable(o, FlightTime + 0.05f);
            }
            else if (MatchAuthority.IsBot(o) && MatchAuthority.IsMasterClient(App))
                o.GetComponent<playerSetup_script>()!.BotObj!.GetComponent<BotScript>()?.StunBot(FlightTime + 0.2f);
            else return;
        }
        else if (o.GetComponent<bomb_setup_script>() is not { Enabled: true }) return;
        body.UseGravity = true;
        body.Velocity = ThrowVelocity();
        EffectTemplates.ShowLocally(App, EffectTemplates.Kick, o, 1f);
    }
}
