using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game;

namespace Cellblast.Bench;

/// <summary>
/// A seeded offline Lvl1 match for the frame benches: the local character plus more characters from the stand-in
/// templates, every one with its controller on, steered by the same keys: every second one arrow (or none) in a
/// seeded order, held for half a second, as a player would walk about. Extra characters stand on the corner
/// start points first, then on top of whatever fills the other cells of the arena. A crowd is held still: walking,
/// its characters would land on one another's heads, and a character landed on is thrown out of the arena.
/// </summary>
public static class MatchScenario
{
    public const string Scene = "Lvl1";

    /// <summary>Characters of a full match: they all walk.</summary>
    public const int MatchCharacters = 4;

    /// <summary>Loads the match on <paramref name="app"/> (its scenes already registered) and waits for it to start.</summary>
    public static GameManager_script Start(App app, int characters, int seed, Func<bool>? keepGoing = null, Action? frame = null, string scene = Scene)
    {
        QuickStart.Begin(app, new QuickStartOptions { Scene = scene, Offline = true, Login = "bench" + seed });
        var manager = app.Find(PlayerDataManager_script.ObjectName)!;
        GameManager_script? gm = null;
        bool Ready() => (gm = app.Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>())?.GameStarted == true
                        && gm.LocalPlayerObject?.GetComponent<Controller_Script_2>()?.Enabled == true;
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (!Ready())
        {
            if (wait.Elapsed.TotalSeconds > 60 || keepGoing?.Invoke() == false) throw new TimeoutException("the bench match did not start");
            if (frame != null) frame();
            else app.Step(1 / 60f);
        }
        manager.Add(new Steering { Random = new Random(seed) });
        AddCharacters(app, characters - 1);
        return gm!;
    }

    /// <summary>Adds <paramref name="count"/> characters with their controllers on.</summary>
    public static void AddCharacters(App app, int count)
    {
        // Never where a character already stands: one landed on is thrown.
        var taken = app.FindAll<Controller_Script_2>().Select(c => c.Transform.Position).ToList();
        bool Free(Vector3 at) => taken.All(p => Vector3.DistanceSquared(p with { Y = at.Y }, at) > 0.25f);
        var places = new List<Vector3>();
        for (int i = 1; i <= 4; i++)
            if (app.Find(MatchObjects.StartPointPrefix + i) is { } point && Free(point.Position)) places.Add(point.Position);
        for (int z = 1; z <= 9; z++)
        for (int x = 1; x <= 11; x++)
        {
            if (!app.Physics.Raycast(new Ray(new Vector3(x, 20, z), -Vector3.UnitY), out var hit, 40, GameLayers.ObstacleMask)) continue;
            var at = new Vector3(x, hit.Point.Y + 0.5f, z);
            if (Free(at) && places.All(p => Vector3.DistanceSquared(p, at) > 0.25f)) places.Add(at);
        }
        var colors = CharacterTemplates.TemplateNames.ToList();
        for (int i = 0; i < count; i++)
        {
            var character = app.Instantiate(colors[i % colors.Count], places[i % places.Count], Quaternion.Identity);
            character.Name = "BenchCharacter" + app.FindAll<Controller_Script_2>().Count;
            character.GetComponent<Controller_Script_2>()!.Enabled = true;

        }
    }

    /// <summary>Characters whose controllers are still on (not dead, not out of the arena).</summary>
    public static int CharactersInPlay(App app) => app.FindAll<Controller_Script_2>().Count(c => c.Enabled);

    /// <summary>Lets go of the keys for good (true), so every character stands still, or walks again (false).</summary>
    public static void Hold(App app, bool still) => app.FindFirst<Steering>()!.Still = still;

    /// <summary>Holds an arrow key for half of every second; created before the characters, so its frame call
    /// comes before their controllers read the keys, in the window (whose devices write the keys first) too.</summary>
    private sealed class Steering : Component
    {
        private static readonly KeyCode[] Keys = [KeyCode.Up, KeyCode.Down, KeyCode.Left, KeyCode.Right];
        public Random Random = new(0);
        public bool Still;
        private KeyCode? _held;
        private double _next, _release;

        protected override void Update()
        {
            // One arrow at a time for half a second, then a pause: short walks, as a player dodges about. Long pushes
            // into the blocks chain hops and can carry a character over the wall.
            if (App.Time.Time >= _next)
            {
                _next = App.Time.Time + 1;
                _release = App.Time.Time + 0.5;
                int pick = Random.Next(5);
                _held = pick < 4 ? Keys[pick] : null;
            }
            bool walking = !Still && App.Time.Time < _release;
            foreach (var k in Keys) App.Input.SetKey(k, walking && _held == k);
        }
    }
}
