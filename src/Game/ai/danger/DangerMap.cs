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

        AddNear(_bombs, _gone, around, radius, into, static b => new BombReach(b));
        AddNear(_pickups, _takenPickups, around, radius, into, static p => new DiseasePickup(p), static p => p.TakeAnimationAsGood);
        AddNear(_whirlwinds, _goneWhirlwinds, around, radius, into, static w => new WhirlwindReach(w));
    }

    /// <summary>Appends the hazard of every live <typeparamref name="T"/> within <paramref name="radius"/> of
    /// <paramref name="around"/> (those <paramref name="skip"/> passes over aside), in the order they were made, each
    /// the same hazard object for its whole life; forgets the hazards of those that have gone.</summary>
    private void AddNear<T, THazard>(Dictionary<T, THazard> known, List<T> gone, Vector3 around, float radius,
        List<ICellHazard> into, Func<T, THazard> wrap, Func<T, bool>? skip = null)
        where T : Component where THazard : ICellHazard
    {
        gone.Clear();
        foreach (var c in known.Keys)
            if (c.IsDestroyed) gone.Add(c);
        foreach (var c in gone) known.Remove(c);
        foreach (var c in _app.FindAll<T>())
        {
            if (skip?.Invoke(c) == true || Vector3.Distance(c.Transform.Position, around) > radius) continue;
            if (!known.TryGetValue(c, out var hazard)) known[c] = hazard = wrap(c);
            into.Add(hazard);
        }
    }
}
