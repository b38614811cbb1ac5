using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The online creature spawner: a stock of zombie rabbits that the master client lets loose in three growing
/// waves, a few at a time at random cells of the spawn area. Every phone keeps the same stock through the remote
/// call that follows each spawn; when the stock is used up and the arena is clear, the master ends the round for
/// all. Offline it switches itself off.
/// </summary>
public sealed class CreateRabbitScript : Component
{
    public const string PoolName = "RabbitPool";
    public const string NewWaveKey = "lvl10.NewWave", FinalWaveKey = "lvl10.FinalWave";

    public int RabbitLeftCount = 100;
    public int Wave1LeftCount = 90, Wave2LeftCount = 60, WaveFinalLeftCount = 30;
    public int Xmin = 1, Xmax = 19, Zmin = 1, Zmax = 19;
    public int RabbitMaxActive = 7;
    public float MinTimer = 4f, MaxTimer = 6f;
    public SceneObject? GameManagerObj;
    public float TimerCounter;
    public SceneObject? RabbitPoolObj;

    private bool _roundEndSent;

    protected override void Start()
    {
        GameManagerObj = Find(GameManager_script.ObjectName);
        RabbitPoolObj ??= CreatureCount.Pool(App);
    }

    protected override void FixedUpdate()
    {
        if (TimerCounter <= 0) Tick();
        TimerCounter -= App.Time.FixedDeltaTime;
    }

    private void Tick()
    {
        var sender = PhotonSendStatic_scripts.Of(App);
        if (sender.offline)
        {
            Enabled = false;
            return;
        }
        TimerCounter = MinTimer + (float)App.Random.NextDouble() * (MaxTimer - MinTimer);
        int alive = CreatureCount.Alive(RabbitPoolObj);
        bool master = RoomConnection.Of(App)?.IsMasterClient == true;
        bool started = GameManagerObj?.GetComponent<GameManager_script>()?.GameStarted == true;
        if (!master || !started) return;
        if (alive < RabbitMaxActive && RabbitLeftCount > 0)
        {
            var pool = RabbitPoolObj?.Transform;
            var local = CreatureCount.FreeCell(App, Xmin, Xmax, Zmin, Zmax, c => pool?.TransformPoint(c) ?? c);
            var at = pool?.TransformPoint(local) ?? local;
            sender.PhotonInstantiateObject(CreatureTemplates.ZombieRabbit, at, Quaternion.Identity, sender.CreateId(local, true),
                PoolName, local, "", 0f);
            sender.PhotonNetworkScriptNetworkCall(GameManager_script.ObjectName, nameof(CreateRabbitScript), nameof(RabbitLeftCountDecrease), true);
            RabbitLeftCountDecrease();
        }
        else if (alive == 0 && RabbitLeftCount == 0 && !_roundEndSent)
        {
            // Sent once: the round's end reaches every phone, this one included.
            _roundEndSent = true;
            sender.PhotonNetworkScriptNetworkCall(GameManager_script.ObjectName, nameof(GameManager_script), nameof(GameManager_script.RoundEnd), false);
        }
    }

    /// <summary>One zombie rabbit was let loose: the stock goes down, and at a wave's level the pace quickens.</summary>
    public void RabbitLeftCountDecrease()
    {
        RabbitLeftCount--;
        if (RabbitLeftCount == Wave1LeftCount) NewWave(NewWaveKey, 3, 5, 9);
        else if (RabbitLeftCount == Wave2LeftCount) NewWave(NewWaveKey, 2, 4, 11);
        else if (RabbitLeftCount == WaveFinalLeftCount) NewWave(FinalWaveKey, 1, 3, 13);
    }

    private void NewWave(string key, float min, float max, int active)
    {
        GameMsg.Show(App, App.Localization.Get(key), 4, 3f);
        MinTimer = min;
        MaxTimer = max;
        RabbitMaxActive = active;
    }
}

/// <summary>The pool of an arena's creatures and their count.</summary>
public static class CreatureCount
{
    /// <summary>The scene's "RabbitPool"; a scene without one gets one, so the limit of creatures alive holds.</summary>
    public static SceneObject Pool(App app) => app.Find(CreateRabbitScript.PoolName) ?? app.CreateObject(CreateRabbitScript.PoolName);

    /// <summary>Draws a cell (x from <paramref name="xmin"/> up to <paramref name="xmax"/> - 1, z likewise, y 0) whose
    /// creature box, placed where <paramref name="toWorld"/> puts the cell, meets no wall, pillar or crate; after a few
    /// draws that all meet one, the last is taken (a creature pushed out of a block is better than none).</summary>
    public static Vector3 FreeCell(App app, int xmin, int xmax, int zmin, int zmax, Func<Vector3, Vector3> toWorld)
    {
        var cell = Vector3.Zero;
        for (int tries = 0; tries < 8; tries++)
        {
            cell = new Vector3(app.Random.Next(xmin, xmax), 0, app.Random.Next(zmin, zmax));
            var box = toWorld(cell) + new Vector3(0, -0.45f, 0);
            if (!app.Physics.CheckBox(box, new Vector3(0.3f, 0.4f, 0.3f), Quaternion.Identity, GameLayers.ObstacleMask, QueryTriggers.Ignore)) break;
        }
        return cell;
    }

    /// <summary>The creatures alive under <paramref name="pool"/>: active objects with an attack.</summary>
    public static int Alive(SceneObject? pool)
    {
        if (pool == null) return 0;
        int n = 0;
        foreach (var child in pool.Transform.Children)
            if (child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<RabbitAttackScript>() != null) n++;
        return n;
    }
}
