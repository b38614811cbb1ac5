using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Lets the bot brain drive this phone's own character: once the match opens the controls, the controller is
/// switched off and the character's bot brain on. Lives on "PlayerManager", so it serves every round.
/// </summary>
public sealed class Autopilot : Component
{
    protected override void OnEnable() => StartTask(TakeOverCoroutine());

    private IEnumerator TakeOverCoroutine()
    {
        while (true)
        {
            yield return Wait.UnscaledSeconds(0.1f);
            var local = Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>()?.LocalPlayerObject;
            if (local == null) continue;
            var controller = local.GetComponent<Controller_Script_2>();
            var brain = local.GetComponent<playerSetup_script>()?.BotObj;
            if (controller is not { Enabled: true } || brain == null || brain.ActiveSelf) continue;
            controller.Enabled = false;
            brain.SetActive(true);
            App.Log.Info($"autopilot: the bot brain drives {local.Name}");
        }
    }
}
