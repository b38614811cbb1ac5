using System.Numerics;
using Cellblast.Engine;
using static Cellblast.Game.Tests.ai.GridArena;

namespace Cellblast.Game.Tests.ai;

/// <summary>Two bots meeting: one of them a sumo with its stamp charged. Each walks into the other's detector in the
/// same step; the sumo stamps, and 0.3 s later the other bot is thrown and stunned for 3 s, the bomb at its feet
/// knocked along with it. A bomb (or an atomic bomb) dropped then goes off beside a bot that cannot move.</summary>
public class StampThreatTests
{
    private static string Field(int width, int depth) =>
        "layer y=0\n" + string.Concat(Enumerable.Repeat("  " + new string('_', width) + "\n", depth)) + "end\n";

    /// <summary>A character of <paramref name="kind"/> in the match, its brain off.</summary>
    private static SceneObject Character(GridArena arena, string kind, Vector3 at, string name)
    {
        var c = arena.App.Instantiate(CharacterTemplates.PrefabPrefix + kind + "_" + CharacterTemplates.DefaultColor, at, Quaternion.Identity);
        c.Name = name;
        arena.Match().PlayersObjectList.Add(c);
        return c;
    }

    private static SceneObject Bot(GridArena arena, string kind, Vector3 at, string name)
    {
        var c = Character(arena, kind, at, name);
        c.GetComponent<playerSetup_script>()!.BotObj!.SetActive(true);
        return c;
    }

    /// <summary>Settles the arena and leaves <paramref name="bot"/>'s brain only its detector, ready to bomb: a
    /// character set beside it then makes it choose at once.</summary>
    private static BotScript DetectorOnly(GridArena arena, SceneObject bot)
    {
        arena.App.RunUntil(() => false, 0.2f);
        var brain = BrainOf(bot);
        brain.PlayersDetectScriptComp!.readyForBombing = true;
        brain.StopAllTasks();
        return brain;
    }

    private static SkillRechargeScript Charge(SceneObject c) => c.GetComponentInChildren<SkillMainSetup>()!.SkillRechargeScr!;

    /// <summary>The sumo set down first or second (the order the two detectors report the meeting in), the other
    /// bot with a plain bomb or with its atomic bomb charged.</summary>
    [Theory]
    [InlineData("enot", false, false)]
    [InlineData("enot", false, true)]
    [InlineData("utkonos", true, false)]
    [InlineData("utkonos", true, true)]
    public void A_bot_meeting_a_sumo_with_its_stamp_charged_keeps_its_bomb_and_lives_through_the_throw(string kind, bool charged, bool sumoFirst)
    {
        var arena = new GridArena(Field(16, 3));
        arena.Match();
        SceneObject sumo = null!, other = null!;
        if (sumoFirst) sumo = Bot(arena, "panda", V(11, 1, 1), "BotPlayer2");
        other = Bot(arena, kind, V(4, 1, 1), "BotPlayer1");
        if (!sumoFirst) sumo = Bot(arena, "panda", V(11, 1, 1), "BotPlayer2");
        // The sumo carries no bomb, so only the other bot's own bombs can burn it.
        sumo.GetComponent<playerSetup_script>()!.BombCount = 0;
        arena.App.RunUntil(() => false, 0.2f);
        foreach (var c in new[] { sumo, other })
            BrainOf(c).PlayersDetectScriptComp!.readyForBombing = true;
        // Charges stay full until fired; the other bot's own charge fills too slowly to matter here.
        Charge(sumo).RechargeStatus = 1f;
        Charge(other).RechargeStatus = charged ? 1f : 0f;
        var brain = BrainOf(other);
        Assert.True(arena.App.RunUntil(() => brain.StunTime > 0f, 6f),
            $"the sumo never threw the other bot (at {other.Transform.Position}, sumo at {sumo.Transform.Position})");
        arena.App.RunUntil(() => false, other.GetComponent<playerSetup_script>()!.BombTimer + 1f);
        Assert.False(other.GetComponent<UpdateToNetwork_script>()!.isBlowned, "the thrown bot died by its own bomb");
    }

    /// <summary>Online the stamp reaches the scene through its creation event, a few frames after the sumo spent its
    /// charge. A character walking into the bot's detector in that gap finds neither a charged sumo nor a stamp,
    /// yet the blow comes all the same.</summary>
    [Fact]
    public void A_bot_keeps_its_bomb_while_a_stamp_the_sumo_just_made_is_on_its_way()
    {
        var arena = new GridArena(Field(16, 3));
        arena.Match();
        var other = Bot(arena, "enot", V(4, 1, 1), "BotPlayer1");
        var sumo = Character(arena, "panda", V(5, 1, 1), "BotPlayer2");
        var passer = arena.Character(V(12, 1, 1), "BotPlayer3");
        var brain = DetectorOnly(arena, other);

        var sender = PhotonSendStatic_scripts.Of(arena.App);
        var receiver = sender.ObjectManagerScr;
        sender.ObjectManagerScr = null;
        Charge(sumo).RechargeStatus = 1f;
        sumo.GetComponentInChildren<SkillMainSetup>()!.MainStart();
        sender.ObjectManagerScr = receiver;
        Assert.Null(arena.App.FindFirst<YokozunThrowObjScript>());
        Assert.True(Charge(sumo).RechargeStatus < 1f, "the stamp spent no charge");

        passer.Transform.Position = other.Transform.Position + V(0, 0, 1);
        arena.App.RunUntil(() => false, 3 / 60f);
        var stamp = arena.App.Instantiate(SkillEffectTemplates.YokozunThrow, sumo.Transform.Position, Quaternion.Identity);
        stamp.GetComponent<UpdateToNetwork_script>()!.MasterPlayerID = sumo.Name;
        Assert.True(arena.App.RunUntil(() => brain.StunTime > 0f, 1f), $"the stamp never threw the bot (at {other.Transform.Position})");
        Assert.Null(arena.App.FindFirst<bomb_setup_script>());
    }

    /// <summary>An atomic bomb's blast runs the arena's width: a charged sumo some cells off walks up and throws the
    /// bot somewhere on its lines before it goes off. The bot keeps its atomic bomb for later and drops a plain one,
    /// or none with the sumo near enough to throw it at once; with the sumo far off it fires the atomic bomb.</summary>
    [Theory]
    [InlineData(10, 1, "none")]
    [InlineData(3, 1, "plain")]
    [InlineData(0, 0, "atomic")]
    public void A_bot_with_its_atomic_bomb_charged_keeps_it_while_a_charged_sumo_is_near(int sumoX, int sumoZ, string dropped)
    {
        // The wall two blocks thick at x = 4 and 5 shelters the cells behind it, so the atomic bomb at x = 8 has an escape.
        var arena = new GridArena(Field(12, 3) + "layer y=1\n  ....WW......\n  ....WW......\n  ............\nend\n");
        arena.Match();
        var other = Bot(arena, "utkonos", V(8, 1, 1), "BotPlayer1");
        var sumo = Character(arena, "panda", V(sumoX, 1, sumoZ), "BotPlayer2");
        var passer = arena.Character(V(11, 1, 2), "BotPlayer3");
        DetectorOnly(arena, other);
        Charge(sumo).RechargeStatus = 1f;
        Charge(other).RechargeStatus = 1f;

        passer.Transform.Position = other.Transform.Position + V(0, 0, 1);
        arena.App.RunUntil(() => false, 3 / 60f);
        var bomb = arena.App.FindFirst<bomb_setup_script>();
        Assert.Equal(dropped, bomb == null ? "none" : bomb.BlowDistance == SkillAtomic.BlastLength ? "atomic" : "plain");
    }

    private static BotScript BrainOf(SceneObject c) => c.GetComponent<playerSetup_script>()!.BotObj!.GetComponent<BotScript>()!;
}
