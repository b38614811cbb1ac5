using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.skills.powerups;

/// <summary>Who judges a touch, and that a power-up goes to one character only. Player 1 (the master client)
/// stands at (2, 1, 4), player 2 at (6, 1, 4).</summary>
public class PickupJudgingTests
{
    private static void Touch(Phone on, string powerup, SceneObject character) =>
        on.App.Find(powerup)!.GetComponent<powerup_onCollision>()!.Touch(character);

    [Fact]
    public void A_power_up_changes_the_taker_on_its_own_phone_only_and_goes_on_every_phone()
    {
        var (phones, a, b) = PowerupRig.Online();
        var name = b.Place(PowerupTemplates.Bomb, b.Hero().Transform.Position + new Vector3(0, 1.2f, 0));
        Assert.True(phones.RunUntil(() => b.Hero().State().TotalBombCount == 2, 3));
        phones.RunSeconds(0.2f);
        Assert.Equal(2, b.Hero().State().TotalBombCount);
        // The copy of player 2's character on player 1's phone, and player 1's own, are as they were.
        Assert.Equal(1, a.CharacterOf(b).State().TotalBombCount);
        Assert.Equal(1, a.Hero().State().TotalBombCount);
        Assert.Null(a.App.Find(name));
    }

    [Fact]
    public void Two_phones_touching_one_power_up_at_once_give_it_to_one_of_them_only()
    {
        var (phones, a, b) = PowerupRig.Online();
        var name = a.Place(PowerupTemplates.Bomb, new Vector3(4, 1, 6));
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.App.Find(name) != null), 2));
        // Each phone sees its own character touch it in the same frame.
        Touch(a, name, a.Hero());
        Touch(b, name, b.Hero());
        phones.RunSeconds(0.5f);
        var totals = new[] { a.Hero().State().TotalBombCount, b.Hero().State().TotalBombCount };
        Assert.Equal(3, totals.Sum());
        Assert.All(phones.All, p => Assert.Empty(p.Powerups()));
        // Every phone books the one pick-up, for the same character.
        var winner = a.Hero().State().TotalBombCount == 2 ? a.Data().PlayerID : b.Data().PlayerID;
        Assert.All(phones.All, p => Assert.Equal(new Dictionary<string, int> { [winner] = 1 }, RoundTally.Of(p.App).Powerups));
        // Only the winner's phone shows the display copy.
        Assert.Equal(1, phones.All.Sum(p => p.App.FindAll<powerup_show_script>().Count(s => s.Enabled)));
    }

    [Fact]
    public void A_bots_pick_up_is_judged_by_the_master_client()
    {
        var (phones, a, b) = PowerupRig.Online();
        var bot = a.AddBot(new Vector3(4, 1, 6));
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.BrainOn(bot)), 3));
        foreach (var p in phones.All) p.App.Find(bot)!.HoldStill();
        var name = a.Place(PowerupTemplates.Fire, new Vector3(4, 1, 2));
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.App.Find(name) != null), 2));

        // The other phone's touch of the bot is not its to judge: nothing happens.
        Touch(b, name, b.App.Find(bot)!);
        phones.RunSeconds(0.3f);
        Assert.All(phones.All, p => Assert.NotNull(p.App.Find(name)));

        Touch(a, name, a.App.Find(bot)!);
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.App.Find(name) == null), 2));
        Assert.Equal(4, a.App.Find(bot)!.State().BlowDistance);
        Assert.Equal(2, b.App.Find(bot)!.State().BlowDistance);
    }

    [Fact]
    public void Walking_into_a_power_up_online_neither_lifts_nor_pushes_the_walker_while_the_claim_travels()
    {
        var (phones, a, b) = PowerupRig.Online();
        var hero = b.Hero();
        var start = VectorMath.SnapToCell(hero.Transform.Position);
        b.Place(PowerupTemplates.Jump, start + new Vector3(1, 0, 0), "obj_in_the_way");
        Assert.True(phones.RunUntil(() => b.App.Find("obj_in_the_way") != null, 2));
        float highest = hero.Transform.Position.Y, lowestZ = start.Z, highestZ = start.Z;
        for (int frame = 0; frame < 90; frame++)
        {
            b.App.Input.BeginFrame();
            b.App.Input.SetKey(KeyCode.Right, frame < 40);
            phones.StepAll();
            var p = hero.Transform.Position;
            highest = MathF.Max(highest, p.Y);
            lowestZ = MathF.Min(lowestZ, p.Z);
            highestZ = MathF.Max(highestZ, p.Z);
        }
        Assert.Null(b.App.Find("obj_in_the_way"));
        Assert.True(hero.Controller().JumpTime > 0.1f, "the power-up was not taken");
        Assert.InRange(highest, 0.9f, 1.1f);
        Assert.InRange(highestZ - lowestZ, 0f, 0.05f);
    }
}
