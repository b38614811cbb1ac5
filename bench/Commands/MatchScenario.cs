using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game;

namespace Cellblast.Bench;

/// <summary>
/// A seeded offline Lvl1 match for the frame benches: the local character plus more characters from the stand-in
/// templates, every one with its controller on, all steered by the same held keys, which change every second in
/// a seeded order (and now and then let go), as a player would walk about. Extra characters stand on the corner
/// start points first, then on top of whatever fills the other cells of the arena.
/// </summary>
public static class MatchScenario
{
    public const string Scene = "Lvl1";

    /// <summary>Loads the match on <paramref name="app"/> (its scenes already registered) and waits for it to start.</summary>
    public static GameManager_script Start(App app, int characters, int seed, Func<bool>? keepGoing = null, Action? frame = null)
    {
        QuickStart.Begin(app, new QuickStartOptions { Scene = Scene, Offline = true, Login = "bench" + seed });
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
        var places = new List<Vector3>();
        for (int i = 2; i <= 4; i++)
            if (app.Find(MatchObjects.StartPointPrefix + i) is { } point) places.Add(point.Position);
        for (int z = 1; z <= 9; z++)
        for (int x = 1; x <= 11; x++)
        {
            if (!app.Physics.Raycast(new Ray(new Vector3(x, 20, z), -Vector3.UnitY), out var hit, 40, GameLayers.ObstacleMask)) continue;
            var at = new Vector3(x, hit.Point.Y + 0.5f, z);
            if (places.All(p => Vector3.DistanceSquared(p, at) > 0.25f)) places.Add(at);
        }
        var colors = CharacterTemplates.TemplateNames.ToList();
        for (int i = 0; i < count; i++)
        {
            var character = app.Instantiate(colors[i % colors.Count], places[i % places.Count], Quaternion.Identity);
            character.Name = "BenchCharacter" + app.FindAll<Controller_Script_2>().Count;
            character.GetComponent<Controller_Script_2>()!.Enabled = true;
        }
    }

    /// <summary>Lets go of the keys for good (true), so every character stands still, or walks again (false).</summary>
    public static void Hold(App app, bool still) => app.FindFirst<Steering>()!.Still = still;

    /// <summary>Holds one or two arrow keys, changed every second; created before the characters, so its frame call
    /// comes before their controllers read the keys, in the window (whose devices write the keys first) too.</summary>
    private sealed class Steering : Component
    {
        private static readonly KeyCode[] Keys = [KeyCode.Up, KeyCode.Down, KeyCode.Left, KeyCode.Right];
        public Random Random = new(0);
        public bool Still;
        private readonly List<KeyCode> _held = new();
        private double _next;

        protected override void Update()
        {
            if (App.Time.Time >= _next)
            {
                _next = App.Time.Time + 1;
                _held.Clear();
                int pick = Random.Next(10);
                if (pick < 8) _held.Add(Keys[pick % 4]);
                if (pick is 0 or 1 && Random.Next(2) == 0) _held.Add(Keys[2 + pick]);
            }
            foreach (var k in Keys) App.Input.SetKey(k, !Still && _held.Contains(k));
        }
    }
}
