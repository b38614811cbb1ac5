using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Route searches of every bot on this phone, for benchmarks: how many and how many cells they examined.</summary>
public sealed class RouteSearchStats
{
    public long Searches;
    public long CellsExamined;

    public static RouteSearchStats Of(App app)
    {
        var stats = app.GetService<RouteSearchStats>();
        if (stats == null)
        {
            stats = new RouteSearchStats();
            app.SetService(stats);
        }
        return stats;
    }
}
