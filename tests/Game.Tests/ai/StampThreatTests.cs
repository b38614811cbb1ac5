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

    private static SceneObject Bot(GridArena arena, string kind, Vector3 at, string name)
    {
        var c = arena.App.Instantiate(CharacterTemplates.PrefabPrefix + kind + "_" + CharacterTemplates.DefaultColor, at, Quaternion.Identity);
        c.Name = name;
        arena.Match().PlayersObjectList.Add(c);
        c.GetComponent<playerSetup_script>()!.BotObj!.SetActive(true);
        return c;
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
            c.GetComponent<playerSetup_script>()!.BotObj!.GetComponent<BotScript>()!.PlayersDetectScriptComp!.readyForBombing = true;
        var brain = other.GetComponent<playerSetup_script>()!.BotObj!.GetComponent<BotScript>()!;
        bool thrown = false;
        arena.App.RunUntil(() =>
        {
            Charge(sumo).RechargeStatus = thrown ? Charge(sumo).RechargeStatus : 1f;
            if (!thrown) Charge(other).RechargeStatus = charged ? 1f : 0f;
            thrown |= brain.StunTime > 0f;
            return thrown;
        }, 6f);
        Assert.True(thrown, $"the sumo never threw the other bot (at {other.Transform.Position}, sumo at {sumo.Transform.Position})");
        arena.App.RunUntil(() => false, other.GetComponent<playerSetup_script>()!.BombTimer + 1f);
        Assert.False(other.GetComponent<UpdateToNetwork_script>()!.isBlowned, "the thrown bot died by its own bomb");
    }
}
