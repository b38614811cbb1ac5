using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Lets the bot brain drive this phone's own character: once the match opens the controls, the controller is
/// switched off and the character's bot brain on. Offline, when the character has died, it turns down an offer to
/// continue after an advert (the round ends on its results), and when the arena asks for a tap on the ground it
/// answers on the ground under the arena's first start point. Lives on "PlayerManager", so it serves every round.
/// </summary>
public sealed class Autopilot : Component
{
    protected override void OnEnable() => StartTask(TakeOverCoroutine());

    private IEnumerator TakeOverCoroutine()
    {
        while (true)
        {
            yield return Wait.UnscaledSeconds(0.1f);
            var gm = Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>();
            var local = gm?.LocalPlayerObject;
            if (local == null)
            {
                if (gm != null) AnswerRespawn(gm);
                continue;
            }
            var controller = local.GetComponent<Controller_Script_2>();
            var brain = local.GetComponent<playerSetup_script>()?.BotObj;
            if (controller is not { Enabled: true } || brain == null || brain.ActiveSelf) continue;
            controller.Enabled = false;
            brain.SetActive(true);
            App.Log.Info($"autopilot: the bot brain drives {local.Name}");
        }
    }

    private void AnswerRespawn(GameManager_script gm)
    {
        if (Find(AdRequestInterst_script.ObjectName) is { ActiveInHierarchy: true } offer)
        {
            offer.GetComponent<AdRequestInterst_script>()?.NoButtonClick();
            return;
        }
        var respawn = gm.GetComponent<CreatePlayerByClick_script>();
        if (respawn is not { readyToCreate: true } || gm.StartPostionsList.Count == 0) return;
        var start = gm.StartPostionsList[0].Transform.Position;
        if (!App.Physics.Raycast(start, VectorMath.Down, out var hit, 5f, respawn.CollidersMaskForRegisterRycastHit, QueryTriggers.Ignore)) return;
        App.Log.Info("autopilot: back in play after a death");
        respawn.RespawnAt(hit.SceneObject);
    }
}
