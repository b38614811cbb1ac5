using Cellblast.Engine;
using Cellblast.Game.Tests.Support;
using Cellblast.Rooms;

namespace Cellblast.Game.Tests.online.health;

public class NetworkResponseMonitorTests
{
    private const string Scene = "HealthArena";

    /// <summary>A scene with the receiver, a match manager that stays idle (only its player list and local player
    /// are used) and the monitor, plus characters "P0" to "Pn-1" with sync components; P0 is this phone's own.</summary>
    private static void Install(Phone p, int characters)
    {
        MatchWorld.Install(p);
        p.App.Scenes.Add(Scene, a =>
        {
            var root = a.CreateObject(GameManager_script.ObjectName);
            root.AddComponent<ObjectManager_script>();
            var gm = root.Add(new GameManager_script { Enabled = false });
            root.AddComponent<NetworkResponseMonitor>();
            for (int i = 0; i < characters; i++)
            {
                var c = a.CreateObject("P" + i);
                c.AddComponent<UpdateToNetwork_script>();
                gm.PlayersObjectList.Add(c);
            }
            gm.LocalPlayerObject = a.Find("P0");
        });
    }

    private static NetworkResponseMonitor Monitor(Phone p) => p.Get<NetworkResponseMonitor>(GameManager_script.ObjectName)!;

    [Theory]
    // characters, alerts from each of the others (one per 2.5 s), leaves
    [InlineData(3, new[] { 10, 10 }, true)]
    [InlineData(3, new[] { 10, 9 }, false)] // 19 of 20
    [InlineData(4, new[] { 10, 10, 10 }, true)]
    [InlineData(4, new[] { 10, 10, 9 }, false)]
    [InlineData(2, new[] { 10 }, false)] // two characters: never
    [InlineData(3, new[] { 14, 6 }, false)] // a reporter counts at most ten
    public void A_phone_leaves_when_its_alerts_reach_ten_per_other_player(int characters, int[] perReporter, bool leaves)
    {
        var phones = new Phones(1, p => Install(p, characters));
        var phone = phones[0];
        phone.App.Scenes.LoadNow(Scene);
        var monitor = Monitor(phone);
        int rounds = perReporter.Max();
        for (int round = 0; round < rounds; round++)
        {
            for (int r = 0; r < perReporter.Length; r++)
                if (round >= rounds - perReporter[r]) monitor.AtSlowResponseAlertRecive("P" + (r + 1));
            phones.RunSeconds(2.5f);
            if (phone.Scene() == 0) break;
        }
        phones.RunSeconds(0.1f);
        Assert.Equal(leaves, phone.Scene() == 0);
        Assert.Equal(leaves, phone.Messages().Contains("NetworkResponseMonitor.DisconnectByNetworkAlerts"));
    }

    [Fact]
    public void Alerts_older_than_the_period_no_longer_count_and_unknown_reporters_are_ignored()
    {
        var phones = new Phones(1, p => Install(p, 3));
        var phone = phones[0];
        phone.App.Scenes.LoadNow(Scene);
        var monitor = Monitor(phone);
        for (int i = 0; i < 10; i++) monitor.AtSlowResponseAlertRecive("P1");
        phones.RunSeconds(30.5f);
        for (int i = 0; i < 9; i++) monitor.AtSlowResponseAlertRecive("P2");
        monitor.AtSlowResponseAlertRecive("PlayerID_nobody_1");
        Assert.DoesNotContain(monitor.PlayerMonitorDictRecived.Keys, k => k.Name == "PlayerID_nobody_1");
        monitor.AtSlowResponseAlertRecive("P2");
        phones.RunSeconds(0.1f);
        Assert.Equal(Scene, phone.App.Scenes.Active.Name); // P1's ten expired: 10 of 20
        Assert.Equal(10, monitor.PlayerMonitorDictRecived.Values.Sum(l => l.Count));
    }

    [Theory]
    [InlineData(700, 0)]
    [InlineData(701, 4)] // the first check comes with the first frame, then one alert every third check
    public void A_character_slower_than_700_ms_is_told_at_most_once_every_two_seconds(long average, int expected)
    {
        var phones = new Phones(2, p => Install(p, 2));
        phones.Connect(p => p.Index == 0 ? "P0" : "P1");
        phones.JoinRoom("health", 2);
        foreach (var p in phones.All) p.App.Scenes.LoadNow(Scene);
        // Phone 1 plays P1; phone 0 measures P1 at the given average interval.
        var local = phones[1].Match()!;
        local.LocalPlayerObject = phones[1].App.Find("P1");
        var alerts = new List<long>();
        phones[1].Client.EventReceived += e => { if (e.Code == (byte)NetworkEventCode.SlowResponseAlert) alerts.Add(phones[1].App.Clock.EpochMilliseconds); };
        phones[0].App.Find("P1")!.GetComponent<UpdateToNetwork_script>()!.AvgUpdateTimeCalulated = average;
        phones.RunSeconds(7f);
        Assert.Equal(expected, alerts.Count);
        for (int i = 1; i < alerts.Count; i++) Assert.InRange(alerts[i] - alerts[i - 1], 2001, 3200);
        Assert.Equal(expected, Monitor(phones[1]).PlayerMonitorDictRecived.Values.Sum(l => l.Count));
    }
}
