using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.online.health;

public class SlowPeerTests
{
    [Fact]
    public void A_peer_whose_reports_come_in_clumps_is_reported_and_leaves_while_the_others_play_on()
    {
        var phones = new Phones(2, p => MatchWorld.Install(p));
        var slow = phones.Add(p => MatchWorld.Install(p), wrap: (inner, clock) => new ChoppyTransport(inner, clock, periodMs: 900));
        phones.Connect(p => p.Data().PlayerID);
        phones.JoinRoom("clumps", 3);
        foreach (var p in phones.All) p.LoadArena(offline: false);
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.Match()?.GameStarted == true && p.Match()!.PlayersObjectList.Count == 3), 30));

        // The slow phone's player walks to and fro (the fixture has no camera to steer by, so its body is pushed
        // straight), and its moves are measured on the others.
        var steady = phones.All.Where(p => p != slow).ToList();
        var walker = slow.Match()!.LocalPlayerObject!;
        walker.GetComponent<Controller_Script_2>()!.Enabled = false;
        var body = walker.GetComponent<Rigidbody>()!;
        for (int frame = 0; frame < 45 * 60 && slow.Scene() != 0; frame++)
        {
            if (!walker.IsDestroyed) body.Velocity = new Vector3(0, 0, frame / 30 % 2 == 0 ? 1.5f : -1.5f);
            phones.StepAll();
        }

        Assert.Equal(0, slow.Scene());
        Assert.Contains("NetworkResponseMonitor.DisconnectByNetworkAlerts", slow.Messages());
        Assert.All(steady, p =>
        {
            Assert.True(p.InArena());
            Assert.True(p.Client.InRoom);
            var slowCharacter = p.App.Find(slow.Data().PlayerID);
            Assert.True(slowCharacter == null || slowCharacter.GetComponent<UpdateToNetwork_script>()!.AvgUpdateTimeCalulated > 700);
        });
        // Neither steady phone was reported: each measured the other at the usual pace.
        Assert.All(steady, p => Assert.Empty(p.Get<NetworkResponseMonitor>(GameManager_script.ObjectName)!.PlayerMonitorDictRecived));
    }
}
