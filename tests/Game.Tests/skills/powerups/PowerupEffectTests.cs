/*
 * Checks what a character gains from a power-up, what the taker is shown, and that the catalogue
 * and the English texts cover the kinds. Most tests build an offline phone, place a power-up
 * above, beside or in the path of its character and run frames until none is left, which is the
 * sign that it was taken. Stats are then read from the character, and display copies and messages
 * from the app. Where the character has to walk, the test feeds the key and steps the app frame by
 * frame.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.skills.powerups;

/// <summary>What each kind does to the character who takes it, and where its limits stop it. The power-up falls
/// onto the offline player's character, as a ready power-up does at the countdown.</summary>
public class PowerupEffectTests
{
    /// <summary>One kind: the stat before and the stat after taking it.</summary>
    public sealed record Case(string Template, Action<SceneObject> Before, Func<SceneObject, object> Read, object Expected)
    {
        /// <summary>
        /// Gives the test runner a short name for the case in place of the record's delegates.
        /// </summary>
        public override string ToString() => $"{Template} -> {Expected}";
    }

    /// <summary>
    /// Inactive children are searched too, so the script is found even while its object is switched
    /// off.
    /// </summary>
    private static KickBomb_script Kick(SceneObject c) => c.GetComponentInChildren<KickBomb_script>(includeInactive: true)!;
    private static ThrowBomb_script Throw(SceneObject c) => c.GetComponentInChildren<ThrowBomb_script>(includeInactive: true)!;

    /// <summary>
    /// The pairs show where a limit is tested. Fire adds 2 if the distance is below 10, so 9
    /// becomes 11 while 10 stays: the check comes before the adding and the result may pass 10.
    /// Bombs stop at a total of 4, and a gain raises the bombs in hand and the total together, so
    /// (2, 3) becomes (3, 4). Kick and throw switch each other off. Expected values are compared as
    /// objects, so their type must match too: 12f, not 12. Jump times are rounded to hide float
    /// error.
    /// </summary>
    public static TheoryData<Case> Cases() => new(
    [
        new(PowerupTemplates.Bomb, c => { }, c => (c.State().BombCount, c.State().TotalBombCount), (2, 2)),
        new(PowerupTemplates.Bomb, c => { c.State().TotalBombCount = 3; c.State().BombCount = 2; }, c => (c.State().BombCount, c.State().TotalBombCount), (3, 4)),
        new(PowerupTemplates.Bomb, c => { c.State().TotalBombCount = 4; c.State().BombCount = 4; }, c => (c.State().BombCount, c.State().TotalBombCount), (4, 4)),
        new(PowerupTemplates.Fire, c => c.State().BlowDistance = 9, c => c.State().BlowDistance, 11),
        new(PowerupTemplates.Fire, c => c.State().BlowDistance = 10, c => c.State().BlowDistance, 10),
        new(PowerupTemplates.Speed, c => c.Controller().speed = 10, c => c.Controller().speed, 12f),
        new(PowerupTemplates.Speed, c => c.Controller().speed = 12, c => c.Controller().speed, 12f),
        new(PowerupTemplates.Jump, c => c.Controller().JumpTime = 0.25f, c => MathF.Round(c.Controller().JumpTime, 3), 0.3f),
        new(PowerupTemplates.Jump, c => c.Controller().JumpTime = 0.3f, c => MathF.Round(c.Controller().JumpTime, 3), 0.3f),
        new(PowerupTemplates.Kick, c => Throw(c).ThrowEnabled = true, c => (Kick(c).KickEnabled, Throw(c).ThrowEnabled), (true, false)),
        new(PowerupTemplates.Throw, c => Kick(c).KickEnabled = true, c => (Kick(c).KickEnabled, Throw(c).ThrowEnabled), (false, true)),
        new(PowerupTemplates.Magnet, c => { }, c => c.State().MaginteBombEnable, true),
        new(PowerupTemplates.Shield, c => { }, c => c.GetComponent<ShieldScript>()!.ShieldOn, true),
        new(PowerupTemplates.DiseaseBombDrop, c => { }, c => c.GetComponentInChildren<DeseaseBombDrop_script>()!.deseaseDropBombTimer > 29, true),
        new(PowerupTemplates.DiseaseSlowFire, c => { }, c => c.State().FireSpeed, DeseaseSlowmo_script.SlowFireSpeed),
    ]);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Taking_a_power_up_changes_the_takers_stat_within_its_limit_and_uses_the_power_up_up(Case c)
    {
        var phone = PowerupRig.Offline();
        var hero = phone.Hero();
        // The starting stat has to be set before the power-up is placed, since the gain depends on
        // it.
        c.Before(hero);
        phone.Place(c.Template, hero.Transform.Position + new Vector3(0, 1.2f, 0));
        Assert.True(phone.App.RunUntil(() => phone.Powerups().Count == 0, 3), "the power-up was not taken");
        // A few frames more, so that effects which follow the removal of the power-up are in
        // place; the disease timer is still above 29 after them.
        phone.App.Run(3);
        Assert.Equal(c.Expected, c.Read(hero));
    }

    [Fact]
    public void The_taker_gets_the_take_effect_the_display_copy_and_a_message_naming_the_kind()
    {
        var phone = PowerupRig.Offline();
        var hero = phone.Hero();
        phone.Place(PowerupTemplates.Kick, hero.Transform.Position + new Vector3(0, 1.2f, 0));
        Assert.True(phone.App.RunUntil(() => phone.Powerups().Count == 0, 3));
        phone.App.Run(2);
        // The test phone has no text table, so the message shows its key.
        Assert.Equal("PowerUp.Kick", phone.App.Find(GameMsg.ObjectName)!.GetComponent<UiLabel>()!.Text);
        // Exactly one take effect may hang on the character; a second would fail here.
        Assert.Single(hero.Transform.Children, t => t.SceneObject.Name.StartsWith("obj_") && t.SceneObject.GetComponent<TakePowerup_selfdestroy>() != null);
        var copy = Assert.Single(phone.App.FindAll<powerup_show_script>(), s => s.Enabled);
        Assert.Equal("MainCamera", copy.Transform.Parent!.SceneObject.Name);
        // The copy goes after its time, and with it its display slot.
        phone.App.Run(200);
        Assert.DoesNotContain(phone.App.FindAll<powerup_show_script>(), s => s.Enabled);
        Assert.Empty(phone.Match()!.GetComponent<powerup_arena_manager_script>()!.ShownedNowPowerupsDict);
    }

    [Fact]
    public void Three_quick_pick_ups_take_the_three_display_slots_and_a_fourth_flies_off_screen()
    {
        var phone = PowerupRig.Offline();
        var hero = phone.Hero();
        var xs = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            phone.Place(PowerupTemplates.Speed, hero.Transform.Position + new Vector3(0, 1.2f, 0), "obj_speed_" + i);
            Assert.True(phone.App.RunUntil(() => phone.Powerups().Count == 0, 3));
            phone.App.Run(1);
            // Except removes the places already noted, which leaves the newest copy's place.
            // Single then fails if that copy shares a place with an earlier one, as nothing would
            // be left.
            xs.Add(phone.App.FindAll<powerup_show_script>().Where(s => s.Enabled).Select(s => s.x_coordinat).Except(xs).Single());
        }
        // The order in which places are filled: middle, left, right, then off screen.
        Assert.Equal([0f, -1.5f, 1.5f, powerup_show_script.OffScreen], xs);
    }

    [Fact]
    public void Every_kind_is_recorded_with_its_disease_flag_and_has_an_english_name()
    {
        // A bare app with just the templates registered; no match or character is needed to ask
        // the catalogue.
        var app = new App(new AppOptions { Headless = true, Log = new MemoryLog() });
        GameContent.RegisterTemplates(app);
        var catalog = PowerupCatalog.Of(app);
        var table = new LocalizationTable(Path.Combine(AppContext.BaseDirectory, "content", "localization"), "en", new MemoryLog());
        // Counted before the questions are asked, so that an object built to answer them would
        // show at the end.
        int before = app.World.Objects.Count;
        foreach (var kind in PowerupTemplates.Kinds)
        {
            bool disease = kind.Template is PowerupTemplates.DiseaseBombDrop or PowerupTemplates.DiseaseSlowFire;
            Assert.Equal(disease, catalog.IsDisease(kind.Template));
            Assert.True(table.Has(kind.NameKey), kind.NameKey);
        }
        // An unknown name gives false and does not throw.
        Assert.False(catalog.IsDisease("NoSuchTemplate"));
        // Asking builds nothing.
        Assert.Equal(before, app.World.Objects.Count);
    }

    [Fact]
    public void Walking_along_a_row_of_power_ups_takes_each_in_turn()
    {
        var phone = PowerupRig.Offline();
        var hero = phone.Hero();
        var start = VectorMath.SnapToCell(hero.Transform.Position);
        for (int i = 1; i <= 3; i++) phone.Place(PowerupTemplates.Bomb, start + new Vector3(i, 0, 0), "obj_row_" + i);
        // Lying one to three cells away, the power-ups must not be taken before the walk begins.
        phone.App.Run(10);
        Assert.Equal(3, phone.Powerups().Count);
        // At most 3 seconds of walking; the loop ends early once the row is empty.
        for (int frame = 0; frame < 180 && phone.Powerups().Count > 0; frame++)
        {
            // BeginFrame opens the frame's input, so it comes before SetKey, and the key is set
            // again in each frame.
            phone.App.Input.BeginFrame();
            phone.App.Input.SetKey(KeyCode.Right, true);
            phone.App.Step(1 / 60f);
        }
        Assert.Empty(phone.Powerups());
        // One bomb at the start and one from each of the three power-ups, which just reaches the
        // limit of 4.
        Assert.Equal(4, hero.State().TotalBombCount);
    }

    /// <summary>
    /// The 0 marks the start in column 4 of the top row, in line with the power-up at z 7 and the
    /// bomb at z 5 below.
    /// </summary>
    private static readonly string[] TopStart = ["....0....", .. Enumerable.Repeat(".........", 8)];

    [Theory]
    [InlineData(PowerupTemplates.Kick)]
    [InlineData(PowerupTemplates.Throw)]
    public void After_taking_kick_or_throw_walking_into_a_bomb_sends_it_away(string template)
    {
        var phone = PowerupRig.Offline(TopStart);
        var hero = phone.Hero();
        phone.Place(template, new Vector3(4, 1, 7), "obj_skill_taken");
        // The fuse of 4 seconds outlasts the 65 frames of the test, about 1.1 seconds, so the bomb
        // cannot go off before its place is checked.
        phone.Bomb(new Vector3(4, 1, 5), 1, fuse: 4f, name: "lying_bomb");
        phone.App.Run(5);
        var bomb = phone.App.Find("lying_bomb")!;
        // The down key walks towards -z here: through the power-up, then into the bomb.
        for (int f = 0; f < 60; f++)
        {
            phone.App.Input.BeginFrame();
            // The key is held for half a second and then let go; the other 30 frames leave the
            // bomb time to travel.
            phone.App.Input.SetKey(KeyCode.Down, f < 30);
            phone.App.Step(1 / 60f);
        }
        Assert.Empty(phone.Powerups());
        // From z 5 to below 3.5 is more than a cell and a half, further than a slight nudge would
        // take it.
        Assert.True(bomb.Transform.Position.Z < 3.5f, $"the bomb stayed at {bomb.Transform.Position}; the walker is at {hero.Transform.Position}");
    }
}
