using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

public sealed partial class UpdateToNetwork_script
{
    /// <summary>
    /// The one gate for fire and every other deadly contact. <paramref name="isLocal"/> is true when this phone
    /// detected the hit, false for a hit another phone forwarded. A local hit is forwarded to the others; goal
    /// points go to this phone's player when its blast did it; a bomb goes off, scenery breaks, anything else
    /// goes after <paramref name="deleteTime"/>. A character dies only by a local hit on the phone that controls
    /// it, which then sends the death to all.
    /// </summary>
    public void HitByFireRegister(bool isLocal, float deleteTime, int BlowDistance, Vector3 BlowVector,
        SceneObject? PlayerObject_createdBlow, bool HitByBlast)
    {
        if (isBlowned || undestructable) return;
        var owner = PlayerObject_createdBlow == null ? null : PlayerObject_createdBlow;
        var sender = PhotonSendStatic_scripts.Of(App);
        // Forwarded while in a room: after a phone has left, the fire still burning there stays its own.
        if (isLocal && !sender.offline && RoomConnection.Of(App)?.InRoom == true)
            sender.PhotonHitByFireRegister(Name, deleteTime, BlowDistance, BlowVector, owner?.Name ?? "", HitByBlast);

        if (goalsForDestroy > 0 && owner != null && MatchAuthority.IsLocalCharacter(owner) && !MatchAuthority.IsLocalCharacter(goalsOwner))
            BookGoal();
        SoundScriptHit?.OnHit();

        var bomb = GetComponent<bomb_setup_script>();
        if (bomb != null)
        {
            bomb.BombDetonate(deleteTime);
            return;
        }
        if (GetComponent<Controller_Script_2>() == null)
        {
            var scenery = GetComponent<BlowStaticObject_sript>();
            if (scenery != null)
            {
                scenery.ObjectHitByBlow(deleteTime, BlowDistance, BlowVector);
                return;
            }
            var crate = GetComponent<CreatePowerUpAndDestroy_script>();
            if (crate != null)
            {
                crate.CreatePowerUpAndDestroy(deleteTime);
                return;
            }
            isBlowned = true;
            StopBody();
            GetComponent<RabbitDeathScript>()?.Burst();
            Destroy(SceneObject, deleteTime);
            return;
        }

        if (!isLocal || !MatchAuthority.Controls(SceneObject)) return;
        var shield = GetComponentInChildren<IHitShield>();
        if (shield is { ShieldOn: true })
        {
            sender.PhotonNetworkScriptNetworkCall(Name, "ShieldScript", "ShiledOffFunc", false);
            if (HitByBlast) return;
        }
        sender.PhotonPlayerDestroy(Name, deleteTime, BlowDistance, BlowVector, owner?.Name ?? "");
    }

    private void BookGoal()
    {
        var gm = Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>();
        if (gm != null)
        {
            gm.GoalScore += goalsForDestroy * 1000;
            gm.GoalCounter++;
        }
        App.FindFirst<ArenaScoreRedraw>()?.UpdateScore();
        if (CreateCoinObj.Length > 0 && App.Templates.Contains(CreateCoinObj))
            Instantiate(CreateCoinObj, Transform.Position + new Vector3(0, CreateCoinStartHeight, 0), Quaternion.Identity);
    }

    /// <summary>Zero velocity and every motion frozen.</summary>
    internal void StopBody()
    {
        var body = GetComponent<Rigidbody>();
        if (body == null) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Constraints = RigidbodyConstraints.FreezeAll;
    }
}

/// <summary>A shield among a character's parts: while on, it takes one bomb hit in place of the life, and is
/// switched off (on every phone, through the remote call "ShieldScript"/"ShiledOffFunc") by any hit.</summary>
public interface IHitShield
{
    bool ShieldOn { get; }
}
