/*
 * Drives whole matches set up by PowerupRig and counts the live power-ups, to check when
 * powerup_arena_manager_script makes one and what it looks like. Every builds the settings
 * callback that the rig applies once the field scene has loaded, with the random ranges closed to
 * one value so that the outcome is known. The tests then call CreatePowerUp directly, blow up a
 * crate, add a spot object or ask for a bot's starting draw, and run frames before they look at
 * the result.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.skills.powerups;

/// <summary>When the manager lets a power-up appear, who creates it, and where crates and fixed spots leave them.</summary>
public class PowerupManagerTests
{
    /// <summary>
    /// Equal minimum and maximum leave the draw one possible outcome, so Every(3) means the third
    /// blown object. The default of 999 seconds keeps the time trigger out of tests about the
    /// count, and an empty template list falls back to the bomb.
    /// </summary>
    private static Action<powerup_arena_manager_script> Every(int blown, int seconds = 999, params string[] templates) => m =>
    {
        m.MinBlowned = m.MaxBlowned = blown;
        m.MinTime = m.MaxTime = seconds;
        m.PowerupsForCreate = templates.Length > 0 ? [.. templates] : [PowerupTemplates.Bomb];
    };

    private static powerup_arena_manager_script Manager(Phone p) => p.Match()!.GetComponent<powerup_arena_manager_script>()!;

    [Theory]
    [InlineData(3, 999, new[] { false, false, true, false, false, true })]
    [InlineData(1, 999, new[] { true, true, true })]
    [InlineData(999, 999, new[] { false, false, false, false })]
    public void A_power_up_comes_with_the_drawn_number_of_blown_objects(int blown, int seconds, bool[] expected)
    {
        var phone = PowerupRig.Offline(manager: Every(blown, seconds));
        var seen = new List<bool>();
        for (int i = 0; i < expected.Length; i++)
        {
            // Earlier power-ups stay on the field, so a round is judged by growth over the count
            // taken just before it. With 3 as the drawn number, growth in rounds 3 and 6 shows
            // that counting restarts after a creation.
            int before = phone.Powerups().Count;
            Manager(phone).CreatePowerUp(new Vector3(2 + i, 1, 6));
            phone.App.Run(1);
            seen.Add(phone.Powerups().Count > before);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void After_the_drawn_time_the_first_blown_object_brings_one_and_the_counters_start_again()
    {
        // 999 objects are out of reach here, which leaves the five seconds as the sole trigger.
        var phone = PowerupRig.Offline(manager: Every(999, 5));
        var manager = Manager(phone);
        // The countdown took longer than the drawn time: the first blown object brings one.
        manager.CreatePowerUp(new Vector3(2, 1, 6));
        phone.App.Run(1);
        Assert.Single(phone.Powerups());
        // One object was blown, yet the counter reads 0: a creation resets it. The next object
        // comes a frame later, too early for the restarted countdown, so the count stays at one.
        Assert.Equal(0, manager.BlownedCounter);
        manager.CreatePowerUp(new Vector3(3, 1, 6));
        phone.App.Run(1);
        Assert.Single(phone.Powerups());
        // 5.2 seconds are 312 frames at 60 a second, just past the drawn five.
        phone.App.RunSeconds(5.2f);
        manager.CreatePowerUp(new Vector3(4, 1, 6));
        phone.App.Run(1);
        Assert.Equal(2, phone.Powerups().Count);
    }

    /// <summary>
    /// The index in a row is x. The power-up is expected at x 5, z 4, where the B stands in the
    /// middle row, next to the bomb at x 4.
    /// </summary>
    private static readonly string[] CrateRow =
    [
        ".........", ".........", ".........", ".........", "..1.XB2..", ".........", ".........", ".........", "0........",
    ];

    [Fact]
    public void Offline_a_blown_crate_leaves_a_power_up_where_it_stood()
    {
        var phone = PowerupRig.Offline(CrateRow, Every(1));
        phone.Bomb(new Vector3(4, 1, 4), 1);
        Assert.True(phone.App.RunUntil(() => phone.Powerups().Count == 1, 3));
        var p = phone.Powerups()[0];
        // Height is rounded and so may be slightly off, while x and z must match exactly.
        Assert.Equal(new Vector2(5, 1), new Vector2(p.Transform.Position.X, MathF.Round(p.Transform.Position.Y)));
        Assert.Equal(4f, p.Transform.Position.Z);
    }

    [Fact]
    public void Online_the_master_client_alone_creates_the_crates_power_up_for_both_phones()
    {
        var (phones, a, b) = PowerupRig.Online(CrateRow, Every(1));
        // The bomb belongs to the second phone, which is not the master, so the creator cannot
        // simply be the phone whose bomb it was.
        b.Bomb(new Vector3(4, 1, 4), 1);
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.Powerups().Count == 1), 3));
        // The extra second gives a duplicate made by the other phone time to arrive and break the
        // count.
        phones.RunSeconds(1f);
        Assert.All(phones.All, p => Assert.Single(p.Powerups()));
        Assert.Equal(a.Powerups()[0].Name, b.Powerups()[0].Name);
        Assert.Equal(new Vector2(5, 4), new Vector2(a.Powerups()[0].Transform.Position.X, a.Powerups()[0].Transform.Position.Z));
    }

    [Fact]
    public void A_fixed_spot_makes_a_power_up_in_the_question_box_skin()
    {
        // Neither the count nor the time can be reached, so the power-up must come from the spot
        // object.
        var phone = PowerupRig.Offline(manager: Every(999));
        var spot = phone.App.CreateObject("Spot");
        spot.Transform.Position = new Vector3(6, 1, 6);
        spot.AddComponent<ForceCreatePowerupAtObj>();
        Assert.True(phone.App.RunUntil(() => phone.Powerups().Count == 1, 2));
        var p = phone.Powerups()[0];
        Assert.EndsWith("05", p.Name);
        phone.App.Run(2);
        Assert.True(p.GetComponentInChildren<powerup_QuestionRandom_script>()!.BoxMesh!.ActiveSelf);
    }

    /// <summary>
    /// The cases sit on the edges of the range: endings 05 and 10 give the skin, 11 and 00 do not.
    /// A name without digits gives no skin either, and is the one case that logs a message.
    /// </summary>
    [Theory]
    [InlineData("obj_1_1_1_1767000000105", true)]
    [InlineData("obj_1_1_1_1767000000110", true)]
    [InlineData("obj_1_1_1_1767000000111", false)]
    [InlineData("obj_1_1_1_1767000000100", false)]
    [InlineData("NoDigitsHere", false)]
    public void The_question_box_skin_follows_the_last_two_digits_of_the_name(string name, bool skin)
    {
        var phone = PowerupRig.Offline();
        phone.Place(PowerupTemplates.Fire, new Vector3(6, 1, 6), name);
        phone.App.Run(2);
        var question = phone.App.Find(name)!.GetComponentInChildren<powerup_QuestionRandom_script>()!;
        Assert.Equal(skin, question.BoxMesh!.ActiveSelf);
        Assert.Equal(!skin, question.HiddenMesh!.ActiveSelf);
        Assert.Equal(name == "NoDigitsHere", phone.Log.Lines.Any(l => l.Message.Contains("question box will not be generated")));
    }

    [Fact]
    public void A_bots_starting_draw_that_lands_on_a_disease_gives_nothing()
    {
        foreach (var (template, expected) in new[] { (PowerupTemplates.DiseaseSlowFire, 0), (PowerupTemplates.Jump, 1) })
        {
            // A fresh match for each template, with that template alone in the list, so the draw
            // cannot land on another.
            var phone = PowerupRig.Offline(manager: Every(999, 999, template));
            var name = phone.AddBot(new Vector3(6, 1, 6));
            Assert.True(phone.App.RunUntil(() => phone.BrainOn(name), 2));
            var bot = phone.App.Find(name)!;
            bot.HoldStill();
            // Each bot has an even chance; twenty draws give this bot at least one.
            for (int i = 0; i < 20; i++) phone.Match()!.botCreatePowerupAtStartup(2);
            phone.App.Run(1);
            // The bot may already have picked the power-up up, which shows as jump time instead of
            // an object on the field. Several of the twenty draws may succeed, so the sum is
            // capped at 1.
            Assert.Equal(expected, Math.Min(1, phone.Powerups().Count + (bot.Controller().JumpTime > 0.1f ? 1 : 0)));
        }
    }
}
