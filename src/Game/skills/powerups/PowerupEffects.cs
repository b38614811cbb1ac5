using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>What a power-up does to the character who takes it. Each power-up template carries exactly one.
/// Called on the phone that judged the pick-up only; a missing character is ignored.</summary>
public interface IPowerupEffect
{
    void StartPowerup(SceneObject? PlayerObject);
}

/// <summary>One bomb more, while the character owns 3 or fewer (so at most <see cref="StatLimits.MaxBombs"/>).</summary>
public sealed class powerup_addbomb_script : Component, IPowerupEffect
{
    public void StartPowerup(SceneObject? PlayerObject)
    {
        var state = PlayerObject?.GetComponent<playerSetup_script>();
        if (state == null || state.TotalBombCount > StatLimits.MaxBombs - 1) return;
        state.BombCount++;
        state.TotalBombCount++;
    }
}

/// <summary>Blast length + 2, while it is 9 or less (so at most <see cref="StatLimits.MaxBlowDistance"/>).</summary>
public sealed class powerup_addblowdist_script : Component, IPowerupEffect
{
    public void StartPowerup(SceneObject? PlayerObject)
    {
        var state = PlayerObject?.GetComponent<playerSetup_script>();
        if (state == null || state.BlowDistance > StatLimits.MaxBlowDistance - 2) return;
        state.BlowDistance += 2;
    }
}

/// <summary>Walking speed + 2, while it is below 12.</summary>
public sealed class powerup_addspeed_script : Component, IPowerupEffect
{
    public const float SpeedLimit = 12f;

    public void StartPowerup(SceneObject? PlayerObject)
    {
        var controller = PlayerObject?.GetComponent<Controller_Script_2>();
        if (controller == null || controller.speed >= SpeedLimit) return;
        controller.speed += 2f;
    }
}

/// <summary>Jump time + 0.05 seconds, while it is below 0.288.</summary>
public sealed class powerup_addjump_script : Component, IPowerupEffect
{
    public const float JumpTimeLimit = 0.288f;

    public void StartPowerup(SceneObject? PlayerObject)
    {
        var controller = PlayerObject?.GetComponent<Controller_Script_2>();
        if (controller == null || controller.JumpTime >= JumpTimeLimit) return;
        controller.JumpTime += 0.05f;
    }
}

/// <summary>Kicking on and throwing off: the two exclude each other.</summary>
public sealed class powerup_addkick_script : Component, IPowerupEffect
{
    public void StartPowerup(SceneObject? PlayerObject)
    {
        var kick = PlayerObject?.GetComponentInChildren<KickBomb_script>(includeInactive: true);
        if (kick == null) return;
        kick.KickEnabled = true;
        var thrower = PlayerObject!.GetComponentInChildren<ThrowBomb_script>(includeInactive: true);
        if (thrower != null) thrower.ThrowEnabled = false;
    }
}

/// <summary>Throwing on and kicking off: the two exclude each other.</summary>
public sealed class powerup_addthrow_script : Component, IPowerupEffect
{
    public void StartPowerup(SceneObject? PlayerObject)
    {
        var thrower = PlayerObject?.GetComponentInChildren<ThrowBomb_script>(includeInactive: true);
        if (thrower == null) return;
        thrower.ThrowEnabled = true;
        var kick = PlayerObject!.GetComponentInChildren<KickBomb_script>(includeInactive: true);
        if (kick != null) kick.KickEnabled = false;
    }
}

/// <summary>The character's bombs become magnet bombs.</summary>
public sealed class powerup_addmagnite_script : Component, IPowerupEffect
{
    public void StartPowerup(SceneObject? PlayerObject)
    {
        var state = PlayerObject?.GetComponent<playerSetup_script>();
        if (state != null) state.MaginteBombEnable = true;
    }
}

/// <summary>Switches the character's shield on, on every phone.</summary>
public sealed class powerup_addshield_script : Component, IPowerupEffect
{
    public void StartPowerup(SceneObject? PlayerObject)
    {
        if (PlayerObject == null) return;
        PhotonSendStatic_scripts.Of(App).PhotonNetworkScriptNetworkCall(PlayerObject.Name, ShieldScript.ComponentName, "ShiledOnFunc", false);
    }
}

/// <summary>Gives the character the bomb-drop disease for <see cref="DeseaseBombDropTimer"/> seconds, on every phone.</summary>
public sealed class powerup_addDeseaseBombDrop_script : Component, IPowerupEffect
{
    public float DeseaseBombDropTimer = 30f;

    public void StartPowerup(SceneObject? PlayerObject)
    {
        if (PlayerObject == null) return;
        PhotonSendStatic_scripts.Of(App).PhotonDeseaseBombDropTimerSet(PlayerObject.Name, DeseaseBombDropTimer);
    }
}

/// <summary>Gives the character the slow-fire disease for <see cref="DeseaseSlowmoTimer"/> seconds, on every phone.</summary>
public sealed class powerup_addDeseaseSlowmo_script : Component, IPowerupEffect
{
    public float DeseaseSlowmoTimer = 30f;

    public void StartPowerup(SceneObject? PlayerObject)
    {
        if (PlayerObject == null) return;
        PhotonSendStatic_scripts.Of(App).PhotonDeseaseSlowmoTimerSet(PlayerObject.Name, DeseaseSlowmoTimer);
    }
}
