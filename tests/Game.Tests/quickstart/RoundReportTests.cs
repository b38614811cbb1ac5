/*
 * Plays one offline round through a death, a tap that brings the character back and the round's
 * end, then reads the report. The RoundSummary is added before the field loads, so it is present
 * for the whole round. Each step waits on a condition with a time limit, because the next step
 * acts on the state just reached.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.quickstart;

/// <summary>The round report's alive flag and cause of death on an offline field whose character starts at
/// (0, 1, 0) next to a hole at (2, 0, 0).</summary>
public class RoundReportTests
{
    /// <summary>
    /// The index within a string is x and the last string is z = 0, so the '0' at index 0 is the
    /// start and the 'o' at index 2 is the hole.
    /// </summary>
    private static readonly string[] WithHole =
    [
        ".........", ".........", ".........", ".........", ".........", ".........", ".........", ".........", "0.o......",
    ];

    [Fact]
    public void Offline_a_character_brought_back_after_a_death_is_reported_alive_with_its_death_booked()
    {
        var phone = new Phones(1, p => BlastField.Install(p, WithHole))[0];
        var summary = phone.App.Find(PlayerDataManager_script.ObjectName)!.AddComponent<RoundSummary>();
        BlastField.Load(phone, offline: true);
        var gm = phone.Match()!;
        Assert.True(phone.App.RunUntil(() => gm.GameStarted && gm.LocalPlayerObject?.GetComponent<Controller_Script_2>()!.Enabled == true, 7));
        var me = gm.LocalPlayerObject!;
        me.Transform.Position = new Vector3(2, 1, 0);
        Assert.True(phone.App.RunUntil(() => me.GetComponent<UpdateToNetwork_script>()!.isBlowned, 3));
        var respawn = phone.Get<CreatePlayerByClick_script>(GameManager_script.ObjectName)!;
        Assert.True(phone.App.RunUntil(() => respawn.readyToCreate, 5));

        var tapAt = phone.App.MainCamera!.WorldToScreenPoint(new Vector3(5, 0.5f, 5));
        // A tap is a press in one frame and a release in the next, with BeginFrame ahead of each
        // so that each change belongs to its own frame.
        foreach (bool held in new[] { true, false })
        {
            phone.App.Input.BeginFrame();
            phone.App.Input.SetMouse(new Vector2(tapAt.X, tapAt.Y), held);
            phone.App.Step(Phones.Frame);
        }
        // Comparing with the first object matters: a null check alone would also pass on the
        // character that died.
        Assert.True(phone.App.RunUntil(() => gm.LocalPlayerObject != null && gm.LocalPlayerObject != me, 2));
        var back = gm.LocalPlayerObject!;
        Assert.Equal(me.Name, back.Name);
        Assert.True(phone.App.RunUntil(() => gm.PlayersObjectList.Contains(back), 2));
        phone.App.Run(10);

        // The round ends with the second life standing (an offline win): alive, and the first death still booked.
        gm.RoundEnd();
        phone.App.Run(2);
        var entry = Assert.Single(summary.Report!.Players);
        Assert.True(entry.Alive);
        Assert.Equal("fall", entry.KilledBy);
    }
}
