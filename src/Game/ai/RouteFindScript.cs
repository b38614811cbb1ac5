using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// A bot's route finder. Given <see cref="targetPoint"/>, it spreads outwards from the bot one ring of cells per
/// physics step, each examined cell its own timed task, probing the arena with short rays against
/// <see cref="CollidersMaskForObstacles"/>. Routes never pass through a cell that a hazard of the
/// <see cref="DangerMap"/> can reach; when the bot already stands in reach, the search becomes a flight to the
/// nearest cell out of reach that has ground. Among equally short routes the one found first wins, the
/// neighbours of every cell going +x, −x, +z, −z.
/// </summary>
public sealed class RouteFindScript : Component
{
    /// <summary>Distance beyond the longest route within which hazards are taken into account.</summary>
    public const float HazardMargin = 14f;

    public Vector3 targetPoint;
    /// <summary>Longest route, counted in points including the start point.</summary>
    public int MaxHops = 50;
    public bool RouteInProgress;
    /// <summary>The start point was found exposed: the search is a flight.</summary>
    public bool bombRunAway;
    /// <summary>The visited set of this search.</summary>
    public HashSet<Vector3> donePointsList = new();
    public List<Vector3> finalRouteList = new();
    /// <summary>The route whose end, standing on ground, came nearest to the target.</summary>
    public List<Vector3> closestRouteList = new();
    /// <summary>The hazards this search takes into account (bombs among them).</summary>
    public List<ICellHazard> BombObjList = new();
    /// <summary>Expansion tasks begun and not yet ended.</summary>
    public int activeCoroutines;
    public int CollidersMaskForObstacles = GameLayers.ObstacleMask;
    public bool startProcessDebug;

    /// <summary>Seconds the bot takes from one route point to the next, and per unit it climbs. With these set a
    /// flight is timed: it keeps out of every cell in reach while that cell burns (a press about to fall, fire that
    /// will have spread there by the time the bot passes). 0 leaves flights untimed.</summary>
    public float SecondsPerCell, SecondsPerRise;
    /// <summary>Seconds added to every arrival: the rest of the search and the turn before the walk.</summary>
    public const float ArrivalLag = 0.1f;
    /// <summary>Seconds a timed flight keeps clear on either side of a burn.</summary>
    public const float BurnMargin = 0.15f;
    /// <summary>Rings beyond the nearest escape that crosses a burn within which a flight still looks for one that
    /// crosses none; past them it takes the crossing one rather than stand still.</summary>
    public const int ExtraRingsForClearFlight = 6;

    /// <summary>Searches started and cells examined since the component started (read by benchmarks and reports).</summary>
    public long SearchCount, CellsExamined;

    /// <summary>Cells reached by flight branches that crossed a burn on the way (kept apart from the clear ones).</summary>
    private readonly HashSet<Vector3> _doneCrossing = new();
    /// <summary>The nearest escape reached only across a burn: taken when no clear one is found in time.</summary>
    private RoutePoints? _crossingEscape;
    private int _deepestRing;
    private bool _published;

    protected override void OnDisable()
    {
        // A search cut off with its bot is dropped whole, so the next one can start.
        StopAllTasks();
        RouteInProgress = false;
        activeCoroutines = 0;
    }

    protected override void Update()
    {
        if (!startProcessDebug) return;
        startProcessDebug = false;
        StartRouteFind();
    }

    /// <summary>Starts a search towards <see cref="targetPoint"/>; ignored while one runs.</summary>
    public void StartRouteFind()
    {
        if (RouteInProgress) return;
        RouteInProgress = true;
        bombRunAway = false;
        donePointsList.Clear();
        _doneCrossing.Clear();
        _crossingEscape = null;
        _deepestRing = 0;
        _published = false;
        finalRouteList.Clear();
        closestRouteList.Clear();
        BombObjList.Clear();
        activeCoroutines = 0;
        SearchCount++;
        RouteSearchStats.Of(App).Searches++;
        StartTask(BombDetectCoroutine());
    }

    /// <summary>Drops a search that is running and starts a new one: for a bot whose situation has just changed
    /// (a bomb at its feet), where the running search would finish with what it saw before.</summary>
    public void RestartRouteFind()
    {
        StopAllTasks();
        RouteInProgress = false;
        StartRouteFind();
    }

    private IEnumerator BombDetectCoroutine()
    {
        // Hazards that appear in this short window still count for the search.
        yield return Wait.Seconds(0.05f);
        var start = Transform.Position;
        start = BotControl.RoundAll(start);
        DangerMap.Of(App).Collect(start, MaxHops + HazardMargin, BombObjList);
        StartTask(FindRouteCoroutine(null, start, 0f, true));
        StartTask(putClosestRoute());
    }

    /// <summary>A route as the search holds it: its last point, the route before it, when the bot gets there
    /// (seconds into the walk) and whether every point so far is clear of burns then. Branches share their common
    /// beginning, so extending a route costs one node, not a copy.</summary>
    private sealed class RoutePoints(Vector3 point, RoutePoints? before, float time, bool clear)
    {
        public readonly Vector3 Point = point;
        public readonly RoutePoints? Before = before;
        public readonly int Count = (before?.Count ?? 0) + 1;
        public readonly float Time = time;
        public readonly bool Clear = clear;

        public RoutePoints Crossing() => new(Point, Before, Time, false);

        public void CopyTo(List<Vector3> list)
        {
            list.Clear();
            for (var r = this; r != null; r = r.Before) list.Add(r.Point);
            list.Reverse();
        }
    }

    private IEnumerator FindRouteCoroutine(RoutePoints? routePointsListExt, Vector3 newPoint, float time, bool clear)
    {
        activeCoroutines++;
        try
        {
            var route = new RoutePoints(newPoint, routePointsListExt, time, clear);
            yield return Wait.PhysicsStep;
            Examine(route);
        }
        finally
        {
            activeCoroutines--;
        }
    }

    /// <summary>One examined point: the last of <paramref name="route"/>.</summary>
    private void Examine(RoutePoints route)
    {
        if (route.Count > MaxHops || _published) return;
        CellsExamined++;
        RouteSearchStats.Of(App).CellsExamined++;
        _deepestRing = Math.Max(_deepestRing, route.Count);
        var p = route.Point;
        if (!BombTest(route, p, out bool exposed)) return;
        if (finalRouteList.Count > 0) return;
        if (exposed && route.Clear && route.Count > 1 && Burning(route))
        {
            // Passing here the bot would stand in the fire: the branch goes on, but as a crossing one.
            if (!_doneCrossing.Add(p)) return;
            route = route.Crossing();
        }

        // A bomb is solid like a crate: a body pushed up onto one stands on it and walks off sideways.
        bool ground = HasGround(App.Physics, CollidersMaskForObstacles, p) || BombIn(p - Vector3.UnitY);
        // A flight ends only out of reach: the target may lie in the blast. A route may end at the edge above its
        // target, over the floor it will drop to, but not over a hole with nothing beneath: a target falling down
        // one is not followed.
        if (bombRunAway ? !exposed && ground
            : Vector3.Distance(p, targetPoint) < 1f && (ground || BotControl.AnythingBeneath(App.Physics, CollidersMaskForObstacles, p)))
        {
            if (route.Clear) route.CopyTo(finalRouteList);
            else _crossingEscape ??= route;
            return;
        }

        if (ground && (closestRouteList.Count == 0 || Vector3.Distance(p, targetPoint) < Vector3.Distance(closestRouteList[^1], targetPoint)))
        {
            route.CopyTo(closestRouteList);
        }

        if (ground)
        {
            checkSidePoint(route, p, new Vector3(1, 0, 0));
            checkSidePoint(route, p, new Vector3(-1, 0, 0));
            checkSidePoint(route, p, new Vector3(0, 0, 1));
            checkSidePoint(route, p, new Vector3(0, 0, -1));
        }
        else
        {
            var below = p - new Vector3(0, 1, 0);
            if (Visit(route, below)) StartTask(FindRouteCoroutine(route, below, route.Time + SecondsPerCell * 0.25f, route.Clear));
        }
    }

    /// <summary>Marks a cell reached by <paramref name="route"/>'s kind of branch; false when one of that kind (or,
    /// for a crossing branch, a clear one, which is better) got there first.</summary>
    private bool Visit(RoutePoints route, Vector3 cell) =>
        route.Clear ? donePointsList.Add(cell) : !donePointsList.Contains(cell) && _doneCrossing.Add(cell);

    /// <summary>Whether a hazard that reaches the route's last point burns while the bot passes it.</summary>
    private bool Burning(RoutePoints route)
    {
        if (SecondsPerCell <= 0f) return false;
        // The walk starts only once the search has spread at least as far as this point, one ring per step.
        float arrive = route.Time + ArrivalLag + route.Count * BotScript.Step;
        float from = arrive - SecondsPerCell - BurnMargin, to = arrive + SecondsPerCell + BurnMargin;
        foreach (var hazard in BombObjList)
        {
            if (!hazard.Exists || to < hazard.BurnStart || from > hazard.BurnEnd) continue;
            if (hazard.Exposes(App.Physics, CollidersMaskForObstacles, route.Point, 1f)) return true;
        }
        return false;
    }

    /// <summary>False when the point ends its branch; otherwise <paramref name="exposed"/> says whether a hazard reaches it.</summary>
    private bool BombTest(RoutePoints route, Vector3 p, out bool exposed)
    {
        exposed = false;
        foreach (var hazard in BombObjList)
        {
            if (!hazard.Exists) continue;
            if (!hazard.Exposes(App.Physics, CollidersMaskForObstacles, p, 1f)) continue;
            if (route.Count == 1)
            {
                bombRunAway = true;
                exposed = true;
            }
            else if (!bombRunAway) return false;
            else exposed = true;
        }
        return true;
    }

    private void checkSidePoint(RoutePoints routePointsListLocal, Vector3 lastPointInRoute, Vector3 nextPointVector)
    {
        var n = lastPointInRoute + nextPointVector;
        if (!Visit(routePointsListLocal, n)) return;
        // A bomb stands in its cell like a crate: a route through it would run into it.
        if (Occupied(n)) return;
        if (!StepTo(App.Physics, CollidersMaskForObstacles, lastPointInRoute, nextPointVector, out var to)) return;
        // A climb ends a storey or two up, where a bomb may lie on the block climbed.
        if (to != n)
        {
            Visit(routePointsListLocal, to);
            if (Occupied(to)) return;
        }
        float time = routePointsListLocal.Time + SecondsPerCell + MathF.Max(0f, to.Y - lastPointInRoute.Y) * SecondsPerRise;
        StartTask(FindRouteCoroutine(routePointsListLocal, to, time, routePointsListLocal.Clear));
    }

    /// <summary>The cell a step from <paramref name="from"/> towards <paramref name="direction"/> leads to: level
    /// when nothing stands in the way at foot and knee height, a climb of one or two cells when the wall is that
    /// low; false when it is higher.</summary>
    public static bool StepTo(PhysicsWorld physics, int mask, Vector3 from, Vector3 direction, out Vector3 to)
    {
        var up = new Vector3(0, 1, 0);
        to = from + direction;
        bool foot = Ray(physics, mask, from, direction);
        bool knee = Ray(physics, mask, from + up, direction);
        if (!foot && !knee) return true;
        bool h2 = Ray(physics, mask, from + 2 * up, direction);
        bool h3 = Ray(physics, mask, from + 3 * up, direction);
        if (!knee && !h2)
        {
            to += up;
            return true;
        }
        if (h2 || h3) return false;
        to += 2 * up;
        return true;
    }

    /// <summary>Whether the cell at <paramref name="p"/> has ground under it.</summary>
    public static bool HasGround(PhysicsWorld physics, int mask, Vector3 p) => Ray(physics, mask, p, new Vector3(0, -1, 0));

    private bool BombIn(Vector3 cell)
    {
        foreach (var hazard in BombObjList)
            if (hazard is BombReach && hazard.Exists && hazard.Occupies(cell)) return true;
        return false;
    }

    private bool Occupied(Vector3 cell)
    {
        foreach (var hazard in BombObjList)
            if (hazard.Exists && hazard.Occupies(cell)) return true;
        return false;
    }

    private IEnumerator putClosestRoute()
    {
        yield return Wait.Seconds(0.1f);
        while (activeCoroutines > 0 && finalRouteList.Count == 0
            && !(_crossingEscape != null && _deepestRing > _crossingEscape.Count + ExtraRingsForClearFlight))
            yield return Wait.PhysicsStep;
        if (finalRouteList.Count == 0)
        {
            if (_crossingEscape != null) _crossingEscape.CopyTo(finalRouteList);
            else finalRouteList.AddRange(closestRouteList);
        }
        _published = true;
        RouteInProgress = false;
    }

    private static bool Ray(PhysicsWorld physics, int mask, Vector3 from, Vector3 direction) =>
        physics.Raycast(from, direction, out _, 1f, mask, QueryTriggers.Ignore);
}
