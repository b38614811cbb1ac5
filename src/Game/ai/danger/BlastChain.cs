using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// When the bombs near a bot really go off. A blast sets off every bomb its fire reaches, and that bomb's fire may
/// reach a third one, so a bomb's fire starts at the earliest of its own fuse and the moment a chained blast gets
/// to it (its detonation plus one ring delay per cell between them). A bomb not yet dropped (the one a bot is
/// about to put at its feet) takes part as the first link, judged by its reach and its own fire spread.
/// </summary>
public sealed class BlastChain
{
    /// <summary>Ring delay of a bomb at the usual fire speed.</summary>
    public const float DefaultRingDelay = 0.1f;

    private readonly Dictionary<ICellHazard, float> _starts = new();

    /// <summary>Seconds from now at which the new bomb's fire starts.</summary>
    public float NewBombStart { get; }

    /// <param name="newBomb">The cell of the bomb about to be dropped.</param>
    /// <param name="newFire">Its fire's cells with their rings, as <see cref="FireSpread.Predict"/> gives them.</param>
    /// <param name="newFuse">Its fuse, already shortened by any blast that reaches its cell directly.</param>
    public BlastChain(PhysicsWorld physics, int mask, List<ICellHazard> hazards, Vector3 newBomb, int newLength,
        Dictionary<Vector3, int> newFire, float newFuse)
    {
        var bombs = new List<BombReach>();
        foreach (var h in hazards)
            if (h is BombReach b && b.Exists) bombs.Add(b);
        int n = bombs.Count;
        var cells = new Vector3[n + 1];
        var start = new float[n + 1];
        var delay = new float[n + 1];
        cells[0] = newBomb;
        start[0] = newFuse;
        delay[0] = DefaultRingDelay;
        for (int i = 0; i < n; i++)
        {
            cells[i + 1] = BotControl.RoundAll(bombs[i].Position);
            start[i + 1] = bombs[i].BurnStart;
            var bomb = bombs[i].Bomb;
            delay[i + 1] = bomb.BlowsDelayForCreateNew / bomb.SafeFireSpeed;
        }

        // How long after link i goes off its fire reaches link j (infinite when it never does).
        var lag = new float[n + 1, n + 1];
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n; j++)
                lag[i, j] = i == j ? float.PositiveInfinity : Lag(i, j);

        // Relax until nothing moves earlier; a chain of n + 1 links settles in at most n + 1 passes.
        for (int pass = 0; pass <= n; pass++)
        {
            bool moved = false;
            for (int i = 0; i <= n; i++)
                for (int j = 0; j <= n; j++)
                    if (start[i] + lag[i, j] < start[j])
                    {
                        start[j] = start[i] + lag[i, j];
                        moved = true;
                    }
            if (!moved) break;
        }

        NewBombStart = start[0];
        for (int i = 0; i < n; i++) _starts[bombs[i]] = start[i + 1];

        float Lag(int from, int to)
        {
            var cell = cells[to];
            if (from == 0)
            {
                if (newFire.TryGetValue(cell, out int ring)) return ring * delay[0];
                return BombReach.InReach(physics, mask, newBomb, newLength + 1f, cell)
                    ? MathF.Round(Vector3.Distance(newBomb, cell)) * delay[0]
                    : float.PositiveInfinity;
            }
            var source = bombs[from - 1];
            if (Vector3.Distance(cells[from], cell) >= source.Reach + 1f) return float.PositiveInfinity;
            return source.Exposes(physics, mask, cell, 1f)
                ? MathF.Round(Vector3.Distance(cells[from], cell)) * delay[from]
                : float.PositiveInfinity;
        }
    }

    /// <summary>The span in which <paramref name="hazard"/>'s cells burn: a chained bomb's fire starts when the
    /// chain reaches it and lasts as long as its own would; other hazards keep their own span.</summary>
    public (float Start, float End) BurnWindow(ICellHazard hazard)
    {
        if (!_starts.TryGetValue(hazard, out float start)) return (hazard.BurnStart, hazard.BurnEnd);
        return (start, start + (hazard.BurnEnd - hazard.BurnStart));
    }
}
