using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The component functions that the remote component call may reach. Names come from other phones, so only
/// these pairs are ever called, each with no arguments; any other pair is refused.
/// </summary>
public static class RemoteCallTable
{
    private static readonly Dictionary<string, string[]> Calls = new(StringComparer.Ordinal)
    {
        ["GameManager_script"] = ["RoundEnd"],
        ["CreateRabbitScript"] = ["RabbitLeftCountDecrease"],
        ["Lvl7_animationManager"] = ["FloorDisable", "AlarmEnable"],
        ["PushButtonScript"] = ["NetworkCall"],
        ["RabbitAttackScript"] = ["StartAttack"],
        ["ShieldScript"] = ["ShiledOnFunc", "ShiledOffFunc"],
        ["CheckDistanceForSelfDestroy"] = ["StartSelfDestroyFunc"],
    };

    // The fire-wall restart carries the animation part number in its name.
    private const string FireWallComponent = "Lvl2_animationManager";
    private const string FireWallRestart = "FirewallSincTimeCounterRestart";

    public static bool IsAllowed(string component, string function)
    {
        if (component == FireWallComponent)
            return function.Length > FireWallRestart.Length && function.StartsWith(FireWallRestart, StringComparison.Ordinal)
                && function.AsSpan(FireWallRestart.Length).IndexOfAnyExceptInRange('0', '9') < 0;
        return Calls.TryGetValue(component, out var functions) && functions.Contains(function);
    }

    /// <summary>Calls <paramref name="function"/> of the component named <paramref name="component"/> on
    /// <paramref name="target"/>. Returns false (and logs why) when the pair is not in the table or the object
    /// has no such component or function.</summary>
    public static bool Call(SceneObject target, string component, string function)
    {
        var log = target.App.Log;
        if (!IsAllowed(component, function))
        {
            log.Warn($"remote call {component}.{function} refused: not a remote function");
            return false;
        }
        var c = target.GetComponent(component);
        if (c == null)
        {
            log.Warn($"remote call {component}.{function}: no {component} on '{target.Name}'");
            return false;
        }
        if (!MethodCalls.TryInvoke(c, function, [], log))
        {
            log.Warn($"remote call {component}.{function}: {component} has no such function");
            return false;
        }
        return true;
    }
}
