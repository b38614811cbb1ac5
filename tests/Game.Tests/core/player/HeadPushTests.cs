using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.ai;
using static Cellblast.Game.Tests.ai.GridArena;

namespace Cellblast.Game.Tests.core.player;

/// <summary>A character's head pushes off a body that lands on it, half a cell the way it moves, but not a trigger
/// volume brushing it, and never into a wall.</summary>
public class HeadPushTests
{
    private const string Floor = "layer y=0\n  ______\n  ______\n  ______\nend\n";

    /// <summary>Drops a moving body with a controller onto the head of a character standing at (2, 1, 1).</summary>
    private static (SceneObject lander, Vector3 before) Land(string above, bool trigger)
    {
        var arena = new GridArena(Floor + "layer y=1\n  " + above.Replace("\n", "\n  ") + "\nend\n");
        arena.App.Instantiate(CharacterTemplates.Prefab + "_" + CharacterTemplates.DefaultColor, V(2, 1, 1), Quaternion.Identity);
        var lander = arena.App.CreateObject("Lander");
        lander.Add(new Rigidbody { UseGravity = false, IsKinematic = true });
        lander.Add(new BoxCollider { Size = new Vector3(0.8f, 1f, 0.8f), IsTrigger = trigger });
        lander.Add(new Controller_Script_2 { Enabled = false });
        lander.Transform.Position = V(2, 2.05f, 1);
        lander.GetComponent<Rigidbody>()!.Velocity = V(1, 0, 0);
        var before = lander.Transform.Position;
        arena.App.Run(3);
        return (lander, before);
    }

    public static TheoryData<string, bool, float> Cases => new()
    {
        { "......\n......\n......", false, 0.5f },
        { "......\n......\n......", true, 0f },
        { "......\n...#..\n......", false, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_body_landing_on_a_head_is_pushed_along_unless_it_is_a_trigger_or_a_wall_is_there(string above, bool trigger, float pushed)
    {
        var (lander, before) = Land(above, trigger);
        Assert.Equal(before.X + pushed, lander.Transform.Position.X, 3);
    }
}
