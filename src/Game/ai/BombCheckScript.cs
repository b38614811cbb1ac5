using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// A bot's danger check. Hazards of the <see cref="DangerMap"/> that come within <see cref="CheckRadius"/> of the
/// bot are each tested once, after they come to rest, against the rest of the bot's route: if the bot would stand
/// in reach while the cells burn, the bot plans a new route at once. Runs only on the phone that drives the bots.
/// </summary>
public sealed class BombCheckScript : Component
{
    /// <summary>Hazards already taken up since the bot's last new route.</summary>
    public List<ICellHazard> BombObjList = new();
    public BotScript? BotScriptComp;
    public RouteFindScript? RouteFindScriptComp;
    public int CollidersMaskForObstacles = GameLayers.ObstacleMask;
    public SceneObject? GameManagerObj;
    /// <summary>Radius of the watched volume around the bot. A fresh bomb matters where the bot will be when its
    /// fuse ends, about a fuse's walk ahead, so the volume reaches that far.</summary>
    public float CheckRadius = 25f;
    /// <summary>Seconds between two looks at the volume.</summary>
    public float LookInterval = 0.1f;

    private readonly List<ICellHazard> _near = new();
    /// <summary>The hazards the current route was planned with, where each was then. The route already answers
    /// them (a flight crosses their reach on purpose); only a hazard new to the plan, or one that has moved since,
    /// can make it wrong.</summary>
    private readonly Dictionary<ICellHazard, System.Numerics.Vector3> _planned = new();

    /// <summary>Called when the bot takes up a new route, with the hazards its search took into account.</summary>
    public void PlannedWith(IEnumerable<ICellHazard> hazards)
    {
        _planned.Clear();
        foreach (var h in hazards)
            if (h.Exists) _planned[h] = h.Position;
    }

    protected override void Start()
    {
        if (RouteFindScriptComp != null) CollidersMaskForObstacles = RouteFindScriptComp.CollidersMaskForObstacles;
        GameManagerObj = Find(GameManager_script.ObjectName);
    }

    protected override void OnEnable() => StartTask(WatchCoroutine());

    protected override void OnDisable() => StopAllTasks();

    private IEnumerator WatchCoroutine()
    {
        while (true)
        {
            yield return Wait.Seconds(LookInterval);
            if (!MatchAuthority.IsMasterClient(App)) continue;
            // While the bot plans, its route is on the way out: hazards are judged against the route that comes.
            if (Planning) continue;
            // A hazard that has gone is let go, so an arena hazard that comes back (a press's next warning) is taken up again.
            // So is one the route was planned with that has moved since (a kicked bomb): it is judged again where it stops.
            BombObjList.RemoveAll(h => !h.Exists || MovedSincePlan(h));
            _near.Clear();
            DangerMap.Of(App).Collect(Transform.Position, CheckRadius, _near);
            foreach (var hazard in _near)
                if (!BombObjList.Contains(hazard)) StartTask(WaitForCheck(hazard));
        }
    }

    private IEnumerator WaitForCheck(ICellHazard hazard)
    {
        BombObjList.Add(hazard);
        while (hazard.Exists && !hazard.Settled) yield return Wait.Seconds(0.1f);
        if (!hazard.Exists || BotScriptComp == null) yield break;
        if (Planning)
        {
            BombObjList.Remove(hazard);
            yield break;
        }
        if (_planned.ContainsKey(hazard))
        {
            if (!MovedSincePlan(hazard)) yield break;
            _planned[hazard] = hazard.Position;
        }
        if (InDanger(hazard)) BotScriptComp.FollowTheRoute();
    }

    private bool Planning => RouteFindScriptComp is { RouteInProgress: true };

    private bool MovedSincePlan(ICellHazard hazard) =>
        _planned.TryGetValue(hazard, out var then) && System.Numerics.Vector3.Distance(then, hazard.Position) >= 0.5f;

    /// <summary>Seconds before a hazard burns within which a bot standing in its reach moves off.</summary>
    public const float StandingMargin = 1.5f;

    /// <summary>True when a point ahead is in reach while the hazard burns, counting one cell per 1 / speed seconds,
    /// or when the bot's own cell is in reach of a hazard that burns within <see cref="StandingMargin"/> and its
    /// route (if any) ends in reach too: it would otherwise wait under a falling press. A route that leads out of
    /// reach is left alone, so a bot on its way out is not stopped to plan again.</summary>
    public bool InDanger(ICellHazard hazard)
    {
        var route = BotScriptComp?.RouteList;
        if (BotScriptComp != null && hazard.BurnStart < StandingMargin
            && hazard.Exposes(App.Physics, CollidersMaskForObstacles, Cell(BotScriptComp.Transform.Position), 0f)
            && (route == null || route.Count == 0 || hazard.Exposes(App.Physics, CollidersMaskForObstacles, route[^1], 0f)))
            return true;
        if (route == null || route.Count == 0) return false;
        float speed = BotScriptComp!.PlayerController?.speed ?? 0f;
        if (speed <= 0f) return false;
        float t = 1f / speed;
        float start = hazard.BurnStart, end = hazard.BurnEnd;
        for (int i = 0; i < route.Count; i++)
        {
            float at = i * t;
            if (!(start < at && at < end)) continue;
            if (hazard.Exposes(App.Physics, CollidersMaskForObstacles, route[i], 0f)) return true;
        }
        return false;
    }

    private static System.Numerics.Vector3 Cell(System.Numerics.Vector3 p) =>
        new(MathF.Round(p.X, MidpointRounding.ToEven), MathF.Round(p.Y, MidpointRounding.ToEven), MathF.Round(p.Z, MidpointRounding.ToEven));
}
