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

    /// <summary>Searches started and cells examined since the component started (read by benchmarks and reports).</summary>
    public long SearchCount, CellsExamined;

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
        StartTask(FindRouteCoroutine(null, start));
        StartTask(putClosestRoute());
    }

    /// <summary>A route as the search holds it: its last point and the route before it. Branches share their
    /// common beginning, so extending a route costs one node, not a copy.</summary>
    private sealed class RoutePoints(Vector3 point, RoutePoints? before)
    {
        public readonly Vector3 Point = point;
        public readonly RoutePoints? Before = before;
        public readonly int Count = (before?.Count ?? 0) + 1;

        public void CopyTo(List<Vector3> list)
        {
            list.Clear();
            for (var r = this; r != null; r = r.Before) list.Add(r.Point);
            list.Reverse();
        }
    }

    private IEnumerator FindRouteCoroutine(RoutePoints? routePointsListExt, Vector3 newPoint)
    {
        activeCoroutines++;
        try
        {
            var route = new RoutePoints(newPoint, routePointsListExt);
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
        if (route.Count > MaxHops) return;
        CellsExamined++;
        RouteSearchStats.Of(App).CellsExamined++;
        var p = route.Point;
        if (!BombTest(route, p, out bool exposed)) return;
        if (finalRouteList.Count > 0) return;

        // A bomb is solid like a crate: a body pushed up onto one stands on it and walks off sideways.
        bool ground = HasGround(App.Physics, CollidersMaskForObstacles, p) || Occupied(p - Vector3.UnitY);
        if (bombRunAway && !exposed && ground || Vector3.Distance(p, targetPoint) < 1f)
        {
            route.CopyTo(finalRouteList);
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
            if (donePointsList.Add(below)) StartTask(FindRouteCoroutine(route, below));
        }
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
        if (!donePointsList.Add(n)) return;
        // A bomb stands in its cell like a crate: a route through it would run into it.
        if (Occupied(n)) return;
        if (!StepTo(App.Physics, CollidersMaskForObstacles, lastPointInRoute, nextPointVector, out var to)) return;
        if (to != n) donePointsList.Add(to);
        StartTask(FindRouteCoroutine(routePointsListLocal, to));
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

    private bool Occupied(Vector3 cell)
    {
        foreach (var hazard in BombObjList)
            if (hazard.Exists && hazard.Occupies(cell)) return true;
        return false;
    }

    private IEnumerator putClosestRoute()
    {
        yield return Wait.Seconds(0.1f);
        while (activeCoroutines > 0 && finalRouteList.Count == 0) yield return Wait.PhysicsStep;
        if (finalRouteList.Count == 0) finalRouteList.AddRange(closestRouteList);
        RouteInProgress = false;
    }

    private static bool Ray(PhysicsWorld physics, int mask, Vector3 from, Vector3 direction) =>
        physics.Raycast(from, direction, out _, 1f, mask, QueryTriggers.Ignore);
}
