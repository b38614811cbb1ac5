using System.Numerics;
using Cellblast.Engine;
using static Cellblast.Game.Tests.ai.GridArena;

namespace Cellblast.Game.Tests.ai;

/// <summary>What creatures do to the player: the knock-back attack with its cool-down, and the bomb creature's fuse.</summary>
public class CreatureAttackTests
{
    [Fact]
    public void A_player_touching_a_creature_twice_within_its_cool_down_is_thrown_once()
    {
        var field = new CreatureField(Corridor("____________", "............"));
        var player = field.Local(V(6, 1, 0));
        var rabbit = field.Creature(CreatureTemplates.StandardRabbit, 3, 0);
        var attack = rabbit.GetComponent<RabbitAttackScript>()!;
        var controller = player.GetComponent<Controller_Script_2>()!;
        int throws = 0;
        bool stunned = false;
        field.App.RunUntil(() =>
        {
            if (controller.disabeSpeedSetup && !stunned) throws++;
            stunned = controller.disabeSpeedSetup;
            return false;
        }, 4f);
        Assert.Equal(1, throws);
        Assert.True(attack.AttackTimeOutCounter > 0);
        // Thrown up and away from the creature, then steady again after the stun.
        Assert.False(controller.disabeSpeedSetup);
        Assert.False(player.GetComponent<Rigidbody>()!.UseGravity);
        Assert.Empty(field.App.FindAll<RabbitHItScript>());
    }

    [Fact]
    public void A_player_knocked_in_the_middle_of_a_hop_flies_the_knock_s_height_not_the_hop_s_on_top_of_it()
    {
        // The knock-back catches the character on the way up a hop over a block. The hop's own upward speed must
        // not stay under the knock's: added together they threw it some twenty units up and far over the walls.
        var field = new CreatureField(Corridor("__________", ".........."));
        var player = field.Local(V(2, 1, 0));
        var controller = player.GetComponent<Controller_Script_2>()!;
        var body = player.GetComponent<Rigidbody>()!;
        field.Run(0.3f);
        controller.JumpTimeCounter = controller.low_JumpTime;
        controller.JumpFreezeTimeCounter = controller.JumpFreezeTime;
        Assert.True(field.App.RunUntil(() => body.Velocity.Y >= controller.jump_speed, 0.2f), "the character never hopped");
        var knock = field.App.Instantiate(CreatureTemplates.KnockBack, player.Transform.Position + V(1, 0, 0), Quaternion.Identity);
        Assert.NotNull(knock);
        float top = 0;
        bool thrown = false;
        field.App.RunUntil(() =>
        {
            thrown |= controller.disabeSpeedSetup;
            top = Math.Max(top, player.Transform.Position.Y);
            return false;
        }, 3);
        Assert.True(thrown, "the knock-back never caught the character");
        // Lifted one unit and thrown up at 3 units a second from the top of a hop: well under three units higher
        // than the floor it stood on.
        Assert.InRange(top, 1f, 4f);
        Assert.False(controller.disabeSpeedSetup);
    }

    [Fact]
    public void A_bomb_creature_arms_at_three_units_counts_down_and_blows_up_four_point_nine_seconds_later()
    {
        var field = new CreatureField(Corridor("______________", ".............."));
        field.Local(V(12, 1, 0));
        var rabbit = field.Creature(CreatureTemplates.BombRabbit, 2, 0);
        var fuse = rabbit.GetComponent<CheckDistanceForSelfDestroy>()!;
        var sync = rabbit.GetComponent<UpdateToNetwork_script>()!;
        var label = fuse.TextMeshBlowCounter!;
        Assert.True(field.App.RunUntil(() => label.ActiveSelf, 30), "the creature never armed");
        // Shown from 3: armed 0.9 s ago, within 3 units (and not nearer than its keeping distance).
        double armedAt = field.App.Time.Time - 0.9;
        float distance = Vector3.Distance(rabbit.Transform.Position with { Y = 1 }, V(12, 1, 0));
        Assert.InRange(distance, 1.4f, 3.3f);

        var shown = new List<string>();
        field.App.RunUntil(() =>
        {
            if (label.ActiveSelf)
            {
                var text = label.GetComponent<UiLabel>()!.Text;
                if (shown.Count == 0 || shown[^1] != text) shown.Add(text);
            }
            return sync.isBlowned;
        }, 6);
        Assert.True(sync.isBlowned);
        Assert.Equal(["3", "2", "1", "0"], shown);
        Assert.InRange(field.App.Time.Time - armedAt, 4.8f, 5.05f);
        // Its death bomb goes down where it stood.
        Assert.Contains(field.App.FindAll<bomb_setup_script>(), b => Vector3.Distance(b.Transform.Position, rabbit.Transform.Position) < 1.5f);
    }

    [Fact]
    public void Fire_kills_a_creature_and_its_pieces_fly()
    {
        var field = new CreatureField(Corridor("____________", "............"));
        field.Local(V(10, 1, 0));
        var rabbit = field.Creature(CreatureTemplates.StandardRabbit, 2, 0);
        field.Run(0.3f);
        rabbit.GetComponent<UpdateToNetwork_script>()!.HitByFireRegister(true, 0f, 1, Vector3.UnitX, null, true);
        field.Run(0.5f);
        Assert.Equal(0, CreatureCount.Alive(field.Pool));
        var pieces = field.App.Find("DeathPieces");
        Assert.NotNull(pieces);
        Assert.True(pieces!.ActiveSelf);
        Assert.Contains(pieces.Transform.Children, p => p.Position.Y > CreatureField.Pivot);
    }
}
