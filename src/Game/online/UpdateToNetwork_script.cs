using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The sync component of a shared moving object: who reports it (its master), the master lock, and the state
/// of the last report sent or applied. The event receiver applies moves and master changes to these fields;
/// the reporting side (the periodic check and its sends) comes with object sync.
/// </summary>
public sealed class UpdateToNetwork_script : Component
{
    public string MasterPlayerID = "";
    /// <summary>Master lock: while set, master changes naming another player are ignored.</summary>
    public bool FixMasterPlayerID;
    public bool CreateIdAtSturtup;
    public bool SendMoveUpdate;
    /// <summary>On non-master phones, steer the rigid body towards reports and stop it at the last one.</summary>
    public bool BrakeAtLastUpdate;
    public bool BrakeAtLastUpdateDone = true;
    /// <summary>Report interval in seconds.</summary>
    public float MoveUpdateTimer = 0.1f;
    /// <summary>Epoch milliseconds of the last report sent or applied, or of the last master change.</summary>
    public long UpdateFromNetworkTime;
    /// <summary>Running average of the intervals between applied reports, in milliseconds.</summary>
    public long AvgUpdateTimeCalulated;

    /// <summary>Hit and going: further hits are ignored.</summary>
    public bool isBlowned;
    public bool undestructable;

    public Vector3 NewVelocity;
    public Vector3 postionOld;
    public Quaternion rotationOld = Quaternion.Identity;
    public Vector3 velocityOld;
    public Vector3 positionNew;
    public Vector3 velocityNew;
    public string LocalPlayerId = "";

    /// <summary>Keeps the master lock for <paramref name="TimeCount"/> seconds of game time; every call runs its
    /// own timer and the first to end clears the lock.</summary>
    public void FixMasterPlayerIDResetTimer(float TimeCount) => StartTask(FixMasterPlayerIDReset(TimeCount));

    private IEnumerator FixMasterPlayerIDReset(float TimeCount)
    {
        yield return Wait.Seconds(TimeCount);
        FixMasterPlayerID = false;
    }

    /// <summary>Registers a fire hit on this object. <paramref name="isLocal"/> is false for a hit that another
    /// phone forwarded. The hit's effects are the blast's: until they are in, a hit only marks the object blown.</summary>
    public void HitByFireRegister(bool isLocal, float deleteTime, int BlowDistance, Vector3 BlowVector,
        SceneObject? PlayerObject_createdBlow, bool HitByBlast)
    {
        if (isBlowned || undestructable) return;
        if (GetComponent<playerSetup_script>() != null) return; // a character dies only by its own phone's death event
        isBlowned = true;
        Destroy(SceneObject, deleteTime);
    }
}
