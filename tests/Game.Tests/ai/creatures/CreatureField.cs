using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game.Tests.ai;

/// <summary>A grid arena for creatures: an offline match in play, this phone's player ID, the creature pool, and
/// helpers to put down characters and creatures (whose pivot rides <see cref="CreatureTemplates.PivotHeight"/>
/// above the floor's top at 0.5).</summary>
internal sealed class CreatureField
{
    public const string LocalId = "PlayerID_tester_1";
    public const float Pivot = 0.5f + CreatureTemplates.PivotHeight;

    public GridArena Grid { get; }
    public App App => Grid.App;
    public GameManager_script Match { get; }
    public SceneObject Pool { get; }

    public CreatureField(string layers)
    {
        Grid = new GridArena(layers);
        App.CreateObject(PlayerDataManager_script.ObjectName).Add(new PlayerDataManager_script { PlayerID = LocalId, Enabled = false });
        Match = Grid.Match();
        Pool = App.CreateObject(CreateRabbitScript.PoolName);
    }

    /// <summary>This phone's own character at <paramref name="at"/>, with its controller on but no input.</summary>
    public SceneObject Local(Vector3 at)
    {
        var c = Grid.Character(at, LocalId);
        c.GetComponent<Controller_Script_2>()!.Enabled = true;
        Match.LocalPlayerObject = c;
        return c;
    }

    public SceneObject Other(Vector3 at, string name = "PlayerID_other_2") => Grid.Character(at, name);

    public SceneObject Creature(string template, float x, float z, float y = Pivot)
    {
        var c = App.Instantiate(template, new Vector3(x, y, z), Quaternion.Identity, Pool.Transform);
        c.Name = "creature_" + x + "_" + z;
        return c;
    }

    public void Run(float seconds) => App.RunUntil(() => false, seconds);
}
