using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// What every arena hazard timeline shares: counts kept in physics steps from the start of play on every phone,
/// and events sent only by the phone that decides (the master client, or this phone offline).
/// </summary>
internal static class ArenaTimeline
{
    /// <summary>The match manager on "GameManagerObject", or null outside an arena.</summary>
    public static GameManager_script? Match(App app) =>
        app.Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>();

    /// <summary>Waits, looking every <paramref name="every"/> seconds, until play has started.</summary>
    public static IEnumerator UntilPlay(App app, float every)
    {
        while (Match(app)?.GameStarted != true) yield return Wait.Seconds(every);
    }

    /// <summary>Counts <paramref name="seconds"/> down in physics steps: tested first, then one step taken off
    /// after each step, until the count is at or below 0.</summary>
    public static IEnumerator Count(App app, float seconds)
    {
        while (seconds > 0)
        {
            yield return Wait.PhysicsStep;
            seconds -= app.Time.FixedDeltaTime;
        }
    }

    /// <summary>Sends an animation start to every phone, this one included, when this phone decides.</summary>
    public static void StartAnimation(App app, string objectName, string trigger, float speed)
    {
        if (MatchAuthority.IsMasterClient(app))
            PhotonSendStatic_scripts.Of(app).PhotonNetworkStartAnimation(objectName, trigger, speed);
    }

    /// <summary>Sends a remote call of a "GameManagerObject" component to every phone, when this phone decides.</summary>
    public static void CallOnAll(App app, string component, string function)
    {
        if (MatchAuthority.IsMasterClient(app))
            PhotonSendStatic_scripts.Of(app).PhotonNetworkScriptNetworkCall(GameManager_script.ObjectName, component, function, false);
    }
}
