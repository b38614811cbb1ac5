using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Owner of knock-back zones: gives a knocked-back character its control back after the stun.</summary>
public sealed class EnablePlayerControl : Component
{
    /// <summary>The character being knocked back right now.</summary>
    public SceneObject? LocalPlayerKicked;

    public void StartCoroutineControlEnable(SceneObject PlayerObj, float DelayTime) => StartTask(ControlEnableCoroutine(PlayerObj, DelayTime));

    public IEnumerator ControlEnableCoroutine(SceneObject PlayerObj, float DelayTime)
    {
        LocalPlayerKicked = PlayerObj;
        while (DelayTime > 0)
        {
            yield return Wait.PhysicsStep;
            DelayTime -= App.Time.FixedDeltaTime;
        }
        if (PlayerObj != null)
        {
            var controller = PlayerObj.GetComponent<Controller_Script_2>();
            if (controller != null) controller.disabeSpeedSetup = false;
            var body = PlayerObj.GetComponent<Rigidbody>();
            if (body != null) body.UseGravity = false;
        }
        LocalPlayerKicked = null;
    }
}
