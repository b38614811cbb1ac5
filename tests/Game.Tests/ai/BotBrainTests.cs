using System.Numerics;
using Cellblast.Engine;
using static Cellblast.Game.Tests.ai.GridArena;

namespace Cellblast.Game.Tests.ai;

/// <summary>The bot brain: whom it follows, how it walks a route, stuns, pushes off course and its detector.</summary>
public class BotBrainTests
{
    private static string Field(int width, int depth) =>
        "layer y=0\n" + string.Concat(Enumerable.Repeat("  " + new string('_', width) + "\n", depth)) + "end\n";

    private static BotScript BotIn(GridArena arena, Vector3 at, string name = "BotPlayer1")
    {
        var character = arena.Character(at, name);
        var brain = character.GetComponent<playerSetup_script>()!.BotObj!;
        brain.SetActive(true);
        return brain.GetComponent<BotScript>()!;
    }

    private static void MakeBot(SceneObject character) => character.GetComponent<playerSetup_script>()!.BotObj!.SetActive(true);

    [Fact]
    public void A_far_human_is_followed_and_with_no_one_in_the_ring_there_is_no_target()
    {
        var arena = new GridArena(Field(40, 3));
        arena.Match();
        var bot = BotIn(arena, V(0, 1, 0));
        var human = arena.Character(V(30, 1, 0), "human");
        bot.ChooseTarget();
        Assert.Same(human, bot.GameObjectToFollow);

        human.Transform.Position = V(23, 1, 2);
        var close = arena.Character(V(1, 1, 1), "BotPlayer2");
        MakeBot(close);
        bot.ChooseTarget();
        Assert.Null(bot.GameObjectToFollow);
        Assert.Empty(bot.NearPlayerList);
    }

    [Fact]
    public void With_characters_near_it_the_bot_picks_any_of_them_bots_included()
    {
        var arena = new GridArena(Field(20, 3));
        var bot = BotIn(arena, V(0, 1, 0));
        var human = arena.Character(V(5, 1, 0), "human");
        var other = arena.Character(V(9, 1, 2), "BotPlayer2");
        MakeBot(other);
        var picked = new HashSet<SceneObject>();
        for (int i = 0; i < 40; i++)
        {
            bot.ChooseTarget();
            picked.Add(bot.GameObjectToFollow!);
        }
        Assert.Equal(new HashSet<SceneObject> { human, other }, picked);
    }

    [Fact]
    public void About_half_of_the_choices_go_to_the_first_waypoint()
    {
        var arena = new GridArena(Field(40, 3));
        var waypoint = arena.App.CreateObject("Waypoint");
        waypoint.Transform.Position = V(10, 1, 2);
        arena.Match().botMovingTarget.Add(waypoint);
        var bot = BotIn(arena, V(0, 1, 0));
        arena.Character(V(30, 1, 0), "human");
        arena.App.Run(2);
        int toWaypoint = 0;
        for (int i = 0; i < 400; i++)
        {
            bot.ChooseTarget();
            if (bot.GameObjectToFollow == waypoint) toWaypoint++;
        }
        Assert.InRange(toWaypoint, 150, 250);
    }

    [Fact]
    public void The_bot_walks_its_route_over_a_step_and_stands_snapped_at_the_target()
    {
        var arena = new GridArena(Corridor("__________", "....R....."));
        var bot = BotIn(arena, V(0, 1, 0));
        arena.Character(V(8, 1, 0), "human");
        float highest = 0;
        bool reached = arena.App.RunUntil(() =>
        {
            highest = MathF.Max(highest, bot.PlayerObject!.Transform.Position.Y);
            var p = bot.PlayerObject!.Transform.Position;
            return MathF.Abs(p.X - 7) < 0.01f || MathF.Abs(p.X - 8) < 0.01f;
        }, 20);
        Assert.True(reached, $"the bot got no further than {bot.PlayerObject!.Transform.Position}");
        Assert.InRange(highest, 1.9f, 2.6f);
        Assert.True(arena.App.RunUntil(() => bot.FollowTheRouteCoroutineLink == null, 5));
        var end = bot.PlayerObject!.Transform.Position;
        Assert.Equal((MathF.Round(end.X), MathF.Round(end.Z)), (end.X, end.Z));
    }

    /// <summary>A bot that stopped part way across a cell (its detector dropped a bomb mid-walk) beside a pillar: heading
    /// straight for the next cell's middle, its body would catch the pillar's corner and stand there. It walks to the
    /// middle of its own cell first.</summary>
    [Theory]
    [InlineData(0.28f)]
    [InlineData(-0.28f)]
    public void A_bot_off_the_middle_of_its_cell_walks_past_a_pillar_corner(float offset)
    {
        // A lane between two pillars.
        var arena = new GridArena(Field(6, 3) + "layer y=1\n  ..#...\n  ......\n  ..#...\nend\n");
        var bot = BotIn(arena, V(3, 1, 1));
        var human = arena.Character(V(0, 1, 1), "human");
        arena.App.Run(30);
        // Stopped where its detector fired: its body's edge against the pillar's face, over the pillar's row.
        bot.StopAllTasks();
        bot.PlayerObject!.Transform.Position = V(2.9f, 1, 1 + offset);
        bot.GameObjectToFollow = human;
        bot.FollowTheRoute();
        // Half a second of simulated time: the search, a step to the middle, and the walk past the pillar.
        Assert.True(arena.App.RunUntil(() => bot.PlayerObject!.Transform.Position.X < 1.9f, 0.5f),
            $"the bot got no further than {bot.PlayerObject!.Transform.Position}");
    }

    /// <summary>A bot bumped off its lane mid-walk (sideways, or sideways and on past its point), with pillars on both
    /// sides of the lane just ahead: walking on from where the bump left it, its shoulder would meet a pillar's face
    /// or corner and stand there. It steps back into its lane and walks past.</summary>
    [Theory]
    [InlineData(0f, 0.3f)]
    [InlineData(0f, -0.3f)]
    [InlineData(-0.35f, 0.3f)]
    public void A_bot_bumped_off_its_lane_beside_pillars_gets_back_into_it_and_walks_past(float dx, float dz)
    {
        var arena = new GridArena(Field(8, 3) + "layer y=1\n  ..#.#...\n  ........\n  ..#.#...\nend\n");
        var bot = BotIn(arena, V(7, 1, 1));
        arena.Character(V(0, 1, 1), "human");
        Assert.True(arena.App.RunUntil(() => bot.PlayerObject!.Transform.Position.X < 5.6f, 10), "the bot never set off");
        var p = bot.PlayerObject!.Transform.Position;
        bot.PlayerObject.Transform.Position = V(p.X + dx, p.Y, p.Z + dz);
        // Past both pairs of pillars in the time it takes to walk there, give or take a few steps.
        Assert.True(arena.App.RunUntil(() => bot.PlayerObject!.Transform.Position.X < 1.6f, 0.8f),
            $"the bot got no further than {bot.PlayerObject!.Transform.Position}");
    }

    [Fact]
    public void A_body_left_below_the_height_of_its_next_point_rises_before_it_walks_on()
    {
        // The bot stands on a bomb (pushed up onto it, its body a little below the cell above), next to a block
        // whose top is at that cell's height: walking straight on would run it into the block's face.
        var arena = new GridArena(Corridor("______", "..R..."));
        arena.Bomb(V(1, 1, 0), blowDistance: 0);
        var bot = BotIn(arena, V(1, 1.7f, 0));
        arena.Character(V(5, 1, 0), "human");
        Assert.True(arena.App.RunUntil(() => bot.PlayerObject!.Transform.Position.X > 2.5f, 4),
            $"the bot got no further than {bot.PlayerObject!.Transform.Position}");
    }

    [Fact]
    public void A_bot_pushed_far_off_its_route_gives_it_up_and_plans_anew()
    {
        var arena = new GridArena(Field(30, 3));
        var bot = BotIn(arena, V(0, 1, 0));
        arena.Character(V(18, 1, 0), "human");
        Assert.True(arena.App.RunUntil(() => bot.PlayerObject!.Transform.Position.X > 7 && bot.RouteList.Count > 3, 10));
        long searches = bot.RouteFindScriptComp!.SearchCount;
        var walk = bot.FollowTheRouteCoroutineLink;
        var p = bot.PlayerObject!.Transform.Position;
        bot.PlayerObject.Transform.Position = V(p.X - 6, 1, 2);
        Assert.True(arena.App.RunUntil(() => walk is { IsRunning: false }, 1), "the walk went on after the push");
        Assert.True(arena.App.RunUntil(() => bot.RouteFindScriptComp.SearchCount > searches, 2), "no new route after the push");
    }

    [Fact]
    public void A_second_stun_only_lengthens_the_first_and_gravity_holds_only_while_stunned()
    {
        var arena = new GridArena(Field(5, 3));
        var bot = BotIn(arena, V(2, 1, 1));
        arena.App.Run(5);
        bot.StunBot(3f);
        bot.StunBot(1f);
        Assert.Equal(3f, bot.StunTime);
        Assert.True(bot.RigBodyComp!.UseGravity);
        bot.StunBot(5f);
        Assert.Equal(5f, bot.StunTime);
        arena.App.Run((int)(4.5f * 60));
        Assert.True(bot.StunTime > 0f);
        Assert.True(arena.App.RunUntil(() => bot.StunTime <= 0f, 1));
        arena.App.Run(2);
        Assert.False(bot.RigBodyComp.UseGravity);
    }

    [Fact]
    public void The_detector_drops_a_bomb_for_a_character_walking_in_but_not_in_the_first_seconds_and_fires_a_full_skill_instead()
    {
        // A wall two blocks thick at x = 4 and 5 across z = 1 and 2 shelters the cells behind it (fire walks round a
        // single block, not past two), so the atomic bomb fired at x = 8 has an escape (a bot never fires a blast it
        // cannot get away from).
        var arena = new GridArena(Field(12, 3) + "layer y=1\n  ....WW......\n  ....WW......\n  ............\nend\n");
        var bot = BotIn(arena, V(2, 1, 1));
        var setup = bot.PlayerObject!.GetComponent<playerSetup_script>()!;
        var visitor = arena.Character(V(9, 1, 1), "human");
        var detector = bot.PlayersDetectScriptComp!;
        List<bomb_setup_script> Bombs() => arena.App.FindAll<bomb_setup_script>();

        void WalkIn()
        {
            visitor.Transform.Position = V(9, 1, 1);
            arena.App.Run(3);
            visitor.Transform.Position = bot.PlayerObject!.Transform.Position + V(1, 0, 0);
            arena.App.Run(3);
        }

        WalkIn();
        Assert.False(detector.readyForBombing);
        Assert.Empty(Bombs());

        Assert.True(arena.App.RunUntil(() => detector.readyForBombing, 6));
        bot.StunBot(1000f); // the bot stands still from here
        var charge = setup.LinkToSkillObject!.GetComponent<SkillRechargeScript>()!;
        charge.RechargeTime = 0;
        WalkIn();
        var bomb = Assert.Single(Bombs());
        Assert.Same(bot.PlayerObject, bomb.PlayerObject);
        Assert.Equal(setup.BlowDistance, bomb.BlowDistance);

        // Both step out of the blast while the bomb burns down.
        visitor.Transform.Position = V(11, 1, 1);
        bot.PlayerObject.Transform.Position = V(8, 1, 1);
        bot.RigBodyComp!.Velocity = Vector3.Zero; // the push off its own bomb would slide it off the field
        Assert.True(arena.App.RunUntil(() => Bombs().Count == 0 && setup.BombCount == 1, 8));
        charge.RechargeStatus = 1f;
        WalkIn();
        Assert.Equal(0f, charge.RechargeStatus);
        Assert.Equal(SkillAtomic.BlastLength, Assert.Single(Bombs()).BlowDistance);
    }

    [Fact]
    public void A_bot_that_meets_a_character_drops_a_bomb_and_gets_out_of_its_blast()
    {
        var arena = new GridArena(Field(12, 5));
        var bot = BotIn(arena, V(2, 1, 2));
        var human = arena.Character(V(10, 1, 4), "human");
        Assert.True(arena.App.RunUntil(() => bot.PlayersDetectScriptComp!.readyForBombing, 6));
        // The bot may have walked up to the human before it was ready: the human steps away, then comes back.
        human.Transform.Position = bot.PlayerObject!.Transform.Position.X > 5 ? V(0, 1, 0) : V(11, 1, 4);
        arena.App.Run(2);
        bomb_setup_script? bomb = null;
        Assert.True(arena.App.RunUntil(() =>
        {
            // The human keeps stepping up to the bot until it drops a bomb.
            human.Transform.Position = VectorMath.SnapToCell(bot.PlayerObject!.Transform.Position) + V(0, 0, 1);
            bomb = arena.App.FindFirst<bomb_setup_script>();
            return bomb != null;
        }, 5), "no bomb");
        Assert.Same(bot.PlayerObject, bomb!.PlayerObject);
        human.Transform.Position = V(11, 1, 4);
        var at = bomb.Transform.Position;
        var player = bot.PlayerObject!;
        Assert.True(arena.App.RunUntil(() => bomb == null, 8), "the bomb never went off");
        Assert.False(player.GetComponent<UpdateToNetwork_script>()!.isBlowned, "the bot died by its own bomb");
        Assert.True(Vector3.Distance(player.Transform.Position, at) >= 1f);
    }

    [Fact]
    public void A_bot_with_nobody_to_follow_still_gets_out_of_a_blasts_reach()
    {
        var arena = new GridArena(Field(12, 3));
        var bot = BotIn(arena, V(5, 1, 1));
        arena.App.Run(30);
        Assert.Null(bot.GameObjectToFollow);
        arena.Bomb(V(6, 1, 1), blowDistance: 2);
        Assert.True(arena.App.RunUntil(() => !bot.StandsInReach() && bot.FollowTheRouteCoroutineLink == null, 3),
            $"the bot stayed in reach at {bot.PlayerObject!.Transform.Position}");
    }

    /// <summary>The bomb-drop disease lays a bomb under the bot every second or so, none of which it chose: it gets off
    /// each at once and out of reach, so it lives through the disease, in an open field and among pillars, with a few
    /// bombs out at once.</summary>
    [Theory]
    [InlineData(1, 3, false)]
    [InlineData(3, 2, false)]
    [InlineData(2, 4, false)]
    [InlineData(3, 3, true)]
    [InlineData(4, 3, true)]
    public void A_bot_with_the_bomb_drop_disease_gets_away_from_every_bomb_it_lays(int bombs, int blast, bool pillars)
    {
        var arena = new GridArena(!pillars ? Field(12, 5) : Field(11, 7) + "layer y=1\n  ...........\n  .#.#.#.#.#.\n  ...........\n  .#.#.#.#.#.\n  ...........\n  .#.#.#.#.#.\n  ...........\nend\n");
        var bot = BotIn(arena, V(4, 1, 2));
        var player = bot.PlayerObject!;
        var setup = player.GetComponent<playerSetup_script>()!;
        setup.BlowDistance = blast;
        setup.BombCount = setup.TotalBombCount = bombs;
        arena.App.Run(30);
        player.GetComponentInChildren<DeseaseBombDrop_script>(includeInactive: true)!.deseaseDropBombTimer = 12f;
        int dropped = 0;
        var seen = new HashSet<bomb_setup_script>();
        for (int frame = 0; frame < 60 * 16; frame++)
        {
            arena.App.Run(1);
            foreach (var b in arena.App.FindAll<bomb_setup_script>())
                if (seen.Add(b)) dropped++;
            Assert.False(player.GetComponent<UpdateToNetwork_script>()!.isBlowned, $"the bot died by its own bomb after {dropped} bombs");
        }
        Assert.True(dropped >= 3, $"the disease laid only {dropped} bombs");
    }

    /// <summary>Characters within 2 units are too near to be chosen as targets, and one put down there (or left
    /// there at the end of a round) never walks into the detector: the bot must still bomb it, across the whole
    /// ring: in its cell, beside it, on a diagonal, and two cells off in a straight line, just outside the detector.</summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    public void A_bot_with_a_character_within_2_units_and_nobody_else_to_follow_bombs_it_and_gets_away(int dx, int dz)
    {
        var arena = new GridArena(Field(12, 3));
        var bot = BotIn(arena, V(5, 1, 1));
        var other = arena.Character(V(5 + dx, 1, 1 + dz), "BotPlayer2");
        // Put down together, as a whirlwind or a throw may leave them: nobody walked into the detector.
        bomb_setup_script? bomb = null;
        Assert.True(arena.App.RunUntil(() => (bomb = arena.App.FindFirst<bomb_setup_script>()) != null, 3),
            $"the bot at {bot.PlayerObject!.Transform.Position} never bombed {other.Transform.Position}");
        Assert.Equal(bot.PlayerObject, bomb!.PlayerObject);
        var player = bot.PlayerObject!;
        Assert.True(arena.App.RunUntil(() => Vector3.Distance(player.Transform.Position, V(5, 1, 1)) >= 1f, 3), "the bot stayed on its bomb");
        Assert.True(arena.App.RunUntil(() => bomb == null, 8), "the bomb never went off");
        Assert.False(player.GetComponent<UpdateToNetwork_script>()!.isBlowned, "the bot died by its own bomb");
    }

    /// <summary>A whirlwind draws everything inside to its eye and lifts it, and nobody walks out of its pull: a bot
    /// caught with a bomb (its own, just dropped, or one it ran from) hangs beside the bomb until it goes off. A
    /// bot set beside a whirlwind, straight or on a diagonal, steps out of reach during the whirlwind's start delay;
    /// one that has just dropped a bomb keeps away from both, and the bomb goes off up in the whirlwind.</summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(1, 1, false)]
    [InlineData(1, 0, true)]
    [InlineData(0, 1, true)]
    public void A_bot_beside_a_whirlwind_as_it_is_set_down_gets_out_of_reach_before_it_pulls(int dx, int dz, bool ownBomb)
    {
        var arena = new GridArena(Field(12, 5));
        var bot = BotIn(arena, V(5, 1, 2));
        arena.App.Run(1);
        var player = bot.PlayerObject!;
        bomb_setup_script? bomb = null;
        if (ownBomb)
        {
            Assert.True(bot.DropBomb(0), "the bot would not drop its bomb");
            bomb = arena.App.FindFirst<bomb_setup_script>();
            bot.FollowTheRoute();
        }
        var whirlwind = arena.App.Instantiate(SkillEffectTemplates.Tornado, V(5 + dx, 1, 2 + dz), Quaternion.Identity);
        whirlwind.GetComponent<UpdateToNetwork_script>()!.MasterPlayerID = "caster";
        var tornado = whirlwind.GetComponent<TornadoObjScript>()!;
        float highest = 0f, bombHighest = 0f;
        bool pulled = false;
        arena.App.RunUntil(() =>
        {
            highest = MathF.Max(highest, player.Transform.Position.Y);
            if (bomb is { IsDestroyed: false }) bombHighest = MathF.Max(bombHighest, bomb.Transform.Position.Y);
            pulled |= bot.AddSpeed != Vector3.Zero;
            return false;
        }, tornado.TornadoColliderStartDelay + 3.5f);
        Assert.False(pulled, $"the whirlwind caught the bot; it stood at {player.Transform.Position}");
        Assert.True(highest < 1.5f, $"the bot was lifted to {highest}");
        if (!ownBomb) return;
        Assert.True(bomb!.IsDestroyed || bomb.GetComponent<UpdateToNetwork_script>()!.isBlowned, "the bomb never went off");
        Assert.True(bombHighest > 3f, $"the whirlwind never lifted the bomb (highest {bombHighest})");
        Assert.False(player.GetComponent<UpdateToNetwork_script>()!.isBlowned, "the bot died by its own bomb");
    }

    [Fact]
    public void Two_characters_crowded_in_a_dead_end_with_no_escape_do_not_stand_together_for_ever()
    {
        // A walled pocket three cells long: a blast of 6 reaches all of it, so no bomb is escapable here.
        var arena = new GridArena(Field(5, 3) + "layer y=1\n  WWWWW\n  W...W\n  WWWWW\nend\n");
        var bot = BotIn(arena, V(2, 1, 1));
        bot.PlayerObject!.GetComponent<playerSetup_script>()!.BlowDistance = 6;
        arena.Character(V(2, 1, 1), "BotPlayer2");
        Assert.False(arena.App.RunUntil(() => arena.App.FindFirst<bomb_setup_script>() != null, BotScript.CrowdedPatience - 1f),
            "a bomb it could not escape was dropped at once");
        Assert.True(arena.App.RunUntil(() => arena.App.FindFirst<bomb_setup_script>() != null, 4f),
            "the two stood together past the bot's patience");
    }
}
