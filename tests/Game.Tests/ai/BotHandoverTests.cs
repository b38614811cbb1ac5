using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.ai;

/// <summary>The master client drives and reports the bots; when it leaves, the next master takes them over; when its
/// round is over and it leaves the room, it drives and reports nothing more.</summary>
public class BotHandoverTests
{
    private static SceneObject? BotOn(Phone p) => p.Match()?.PlayersObjectList.FirstOrDefault(o => o != null && o.Name.StartsWith("BotPlayer"));

    private static string MasterOn(Phone p) => BotOn(p)!.GetComponent<UpdateToNetwork_script>()!.MasterPlayerID;

    [Fact]
    public void Only_the_master_drives_the_bot_and_a_new_master_takes_it_over_when_the_old_one_leaves()
    {
        var phones = new Phones(3, p => MatchWorld.Install(p));
        phones.Connect(p => p.Data().PlayerID);
        phones.JoinRoom("handover", 4);
        foreach (var p in phones.All) p.LoadArena(offline: false);
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.Match()?.GameStarted == true && BotOn(p) != null), 15));
        // The bot keeps no bombs, so it cannot blow itself up before the hand-over is seen.
        foreach (var p in phones.All) BotOn(p)!.GetComponent<playerSetup_script>()!.BombCount = 0;
        phones.RunSeconds(2);

        var master = phones.All.Single(p => p.Client.IsMasterClient);
        foreach (var p in phones.All)
            Assert.Equal(p == master ? master.Data().PlayerID : BotControl.OtherMaster, MasterOn(p));

        master.Client.Disconnect();
        var rest = phones.All.Where(p => p != master).ToList();
        Assert.True(phones.RunUntil(() => rest.Any(p => p.Client.IsMasterClient), 5));
        var next = rest.Single(p => p.Client.IsMasterClient);
        var other = rest.Single(p => p != next);
        Assert.True(phones.RunUntil(() => MasterOn(next) == next.Data().PlayerID, 2), "the new master did not take the bot");
        Assert.Equal(BotControl.OtherMaster, MasterOn(other));

        // The bot walks on: its copy on the other phone follows the new master's reports.
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 40; i++)
        {
            phones.RunSeconds(0.25f);
            seen.Add(VectorMath.SnapToCell(BotOn(other)!.Position));
            Assert.Equal(next.Data().PlayerID, MasterOn(next));
        }
        Assert.True(seen.Count >= 2, $"the bot stood still after the hand-over: {string.Join(", ", seen)}");
    }

    [Fact]
    public void A_master_whose_round_is_over_leaves_the_room_and_sends_nothing_more()
    {
        var phones = new Phones(1, p => MatchWorld.Install(p));
        var phone = phones[0];
        phones.Connect(p => p.Data().PlayerID);
        phones.JoinRoom("over", 3);
        phone.LoadArena(offline: false);
        Assert.True(phones.RunUntil(() => phone.Match()?.GameStarted == true && BotOn(phone) != null, 15));
        phones.RunSeconds(3);
        Assert.Equal(phone.Data().PlayerID, MasterOn(phone));

        phone.Match()!.RoundEnd();
        Assert.True(phones.RunUntil(() => !phone.Client.InRoom, 2));
        phones.RunSeconds(5);
        Assert.DoesNotContain(phone.Log.Lines, l => l.Message.Contains("not sent", StringComparison.Ordinal));
    }
}
