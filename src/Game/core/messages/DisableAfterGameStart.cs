/*
 * Polls every 0.1 s until the match manager exists and reports GameStarted, then waits out the
 * delay and deactivates the object.
 */
using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Switches its object off <see cref="TimeToDisable"/> seconds after the match has started.</summary>
public sealed class DisableAfterGameStart : Component
{
    public float TimeToDisable = 5f;
    public GameManager_script? gameManager_ScriptComp;

    protected override void Start() => StartTask(WaitForGameStart());

    private IEnumerator WaitForGameStart()
    {
        gameManager_ScriptComp ??= Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>();
        while (gameManager_ScriptComp == null || !gameManager_ScriptComp.GameStarted)
        {
            yield return Wait.Seconds(0.1f);
            // Looked up again only while still null, so a manager created after this object is
            // still found.
            gameManager_ScriptComp ??= Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>();
        }
        // Counted from the poll that saw the start.
        yield return Wait.Seconds(TimeToDisable);
        SceneObject.SetActive(false);
    }
}
