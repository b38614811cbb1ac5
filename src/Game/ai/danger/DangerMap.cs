using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The one model of danger for bots on one phone: every hazard that makes cells unsafe for a while. Live bombs
/// take part by themselves (their reach is worked out from the grid by <see cref="BombReach"/>); arena hazards
/// register while they are dangerous and unregister (or report <see cref="ICellHazard.Exists"/> false) after.
/// Disease power-ups take part by themselves too (<see cref="DiseasePickup"/>): cells not to walk into. So do
/// whirlwinds (<see cref="WhirlwindReach"/>), from the moment they are set down.
/// </summary>
public sealed class DangerMap
{
    private readonly App _app;
    private readonly List<ICellHazard> _registered = new();
    private readonly Dictionary<bomb_setup_script, BombReach> _bombs = new();
    private readonly List<bomb_setup_script> _gone = new();
    private readonly Dictionary<powerup_onCollision, DiseasePickup> _pickups = new();
    private readonly List<powerup_onCollision> _takenPickups = new();
    private readonly Dictionary<TornadoObjScript, WhirlwindReach> _whirlwinds = new();
    private readonly List<TornadoObjScript> _goneWhirlwinds = new();

    private DangerMap(App app) => _app = app;

    /// <summary>This phone's danger map, made on first use.</summary>
    public static DangerMap Of(App app)
    {
        var map = app.GetService<DangerMap>();
        if (map == null)
        {
            map = new DangerMap(app);
            app.SetService(map);
        }
        return map;
    }

    /// <summary>Adds a hazard; adding the same one twice keeps one entry.</summary>
    public void Register(ICellHazard hazard)
    {
        if (!_registered.Contains(hazard)) _registered.Add(hazard);
    }

    public void Unregister(ICellHazard hazard) => _registered.Remove(hazard);

    /// <summary>The reach model of a bomb, the same object for the bomb's whole life.</summary>
    public BombReach ReachOf(bomb_setup_script bomb)
    {
        if (!_bombs.TryGetValue(bomb, out var reach)) _bombs[bomb] = reach = new BombReach(bomb);
        return reach;
    }

    /// <summary>Appends every live hazard whose position lies within <paramref name="radius"/> of
    /// <paramref name="around"/>: registered ones in the order they came, then bombs in the order they were made,
    /// then disease power-ups, then whirlwinds.</summary>
    public void Collect(Vector3 around, float radius, List<ICellHazard> into)
    {
        _registered.RemoveAll(h => !h.Exists);
        foreach (var h in _registered)
            if (Vector3.Distance(h.Position, around) <= radius) into.Add(h);

        _gone.Clear();
        foreach (var b in _bombs.Keys)
            if (b.IsDestroyed) _gone.Add(b);
        foreach (var b in _gone) _bombs.Remove(b);
        foreach (var bomb in _app.FindAll<bomb_setup_script>())
            if (Vector3.Distance(bomb.Transform.Position, around) <= radius) into.Add(ReachOf(bomb));

        _takenPickups.Clear();
        foreach (var p in _pickups.Keys)
            if (p.IsDestroyed) _takenPickups.Add(p);
        foreach (var p in _takenPickups) _pickups.Remove(p);
        foreach (var pickup in _app.FindAll<powerup_onCollision>())
        {
            if (pickup.TakeAnimationAsGood || Vector3.Distance(pickup.Transform.Position, around) > radius) continue;
            if (!_pickups.TryGetValue(pickup, out var hazard)) _pickups[pickup] = hazard = new DiseasePickup(pickup);
            into.Add(hazard);
        }

        _goneWhirlwinds.Clear();
        foreach (var w in _whirlwinds.Keys)
            if (w.IsDestroyed) _goneWhirlwinds.Add(w);
        foreach (var w in _goneWhirlwinds) _whirlwinds.Remove(w);
        foreach (var whirlwind in _app.FindAll<TornadoObjScript>())
        {
            if (Vector3.Distance(whirlwind.Transform.Position, around) > radius) continue;
            if (!_whirlwinds.TryGetValue(whirlwind, out var reach)) _whirlwinds[whirlwind] = reach = new WhirlwindReach(whirlwind);
            into.Add(reach);
        }
    }
}
