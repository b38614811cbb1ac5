/*
 * Runs two simulated phones through SyncRig and checks who sends object moves and master claims,
 * and when. A test creates a crate from one phone, changes the velocity on one phone's own copy of
 * the body, steps both phones in simulated time and reads the wire through SentBy. SentBy returns
 * what the other phone received, so silence means that nothing arrived there. Order matters: many
 * checks need an earlier claim's lock to have run out, or a count taken beforehand, before the
 * next push means anything.
 */
using System.Numerics;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.online;

/// <summary>Who reports a shared body and when, on two phones in one room: silence while nothing changes, claims
/// of idle objects that local physics moved, the master's re-claim after a rest, and the locked keep-alive.</summary>
public class SyncReportTests
{
    /// <summary>
    /// Checks the code first because Claim is a cast: a move event would otherwise fail with an
    /// InvalidCastException instead of a readable mismatch.
    /// </summary>
    private static void AssertClaim(WireEvent e, string name, string master)
    {
        Assert.Equal(NetworkEventCode.ObjectMasterChange, e.Code);
        Assert.Equal(name, e.ObjectName);
        Assert.Equal(master, e.Claim.MasterPlayerID);
        Assert.True(e.Claim.SendMoveUpdate);
        Assert.Equal(1f, e.Claim.FixMasterResetTimer);
    }

    /// <summary>
    /// With index 0 the pusher is the master itself, with index 1 it is the other phone; both must
    /// claim before their first move report. Picking the other phone as 1 - pusherIndex works only
    /// in a rig of two.
    /// </summary>
    [Theory]
    [InlineData(1)] // another phone's physics moved the master's idle crate
    [InlineData(0)] // the master itself moves it after a rest
    public void A_resting_crate_costs_nothing_and_a_push_after_half_a_second_of_quiet_is_claimed_first(int pusherIndex)
    {
        var rig = new SyncRig();
        var (master, pusher) = (rig[0], rig[pusherIndex]);
        var other = rig[1 - pusherIndex];
        rig.Create(master, SyncRig.Crate, "crate", new Vector3(2, 0, 2), SyncRig.Id(master));

        // Two seconds without a report is well past the half second of quiet after which a push
        // may be claimed.
        rig.Phones.RunSeconds(2);
        Assert.Empty(rig.SentBy(rig[0]));
        Assert.Empty(rig.SentBy(rig[1]));

        // Only the pusher's own copy gets the velocity, so the other phone can learn of the motion
        // only from the wire. Four events are one claim and three moves, enough to check the
        // order.
        SyncRig.Body(pusher, "crate").Velocity = new Vector3(1.5f, 0, 0);
        Assert.True(rig.Phones.RunUntil(() => rig.SentBy(pusher).Count >= 4, 2));
        var sent = rig.SentBy(pusher);
        AssertClaim(sent[0], "crate", SyncRig.Id(pusher));
        Assert.All(sent.Skip(1), e =>
        {
            Assert.Equal(NetworkEventCode.ObjectMove, e.Code);
            Assert.False(e.Move.stateFixedUpdate);
        });
        Assert.Empty(rig.SentBy(other));
        foreach (var p in rig.Phones.All)
        {
            Assert.Equal(SyncRig.Id(pusher), SyncRig.Sync(p, "crate").MasterPlayerID);
            Assert.True(SyncRig.Sync(p, "crate").FixMasterPlayerID); // the claim's lock of ten intervals
        }

        // The lock lasts 1 s, so 1.5 s outlives it. The crate is still sliding, and still there
        // must be no second claim from the pusher and no word from the other phone.
        rig.Phones.RunSeconds(1.5f);
        Assert.Empty(rig.SentBy(other));
        Assert.Single(rig.SentBy(pusher), e => e.Code == NetworkEventCode.ObjectMasterChange);
        Assert.False(SyncRig.Sync(other, "crate").FixMasterPlayerID);
        // The copies need not match exactly while the crate moves: at 1.5 units a second, 0.5
        // units is about a third of a second of lag.
        Assert.InRange(Vector3.Distance(pusher.App.Find("crate")!.Position, other.App.Find("crate")!.Position), 0f, 0.5f);
    }

    [Fact]
    public void A_push_on_another_phone_within_half_a_second_of_the_masters_last_report_sends_nothing()
    {
        var rig = new SyncRig();
        var (a, b) = (rig[0], rig[1]);
        rig.Create(a, SyncRig.Crate, "crate", new Vector3(0, 0, 0), SyncRig.Id(a));
        SyncRig.Body(a, "crate").Velocity = new Vector3(1, 0, 0);
        rig.Phones.RunSeconds(1.5f); // the master's re-claim and its lock are over
        // The lock must be gone here, or b's silence below could come from the lock instead of
        // from the master's recent reports.
        Assert.False(SyncRig.Sync(b, "crate").FixMasterPlayerID);
        // The count already holds the claim and the earlier moves, so the range below is checked
        // on the difference.
        int reportsBefore = rig.SentBy(a).Count;

        var pushed = SyncRig.Body(b, "crate");
        for (int frame = 0; frame < 60; frame++)
        {
            // Set again on each frame, since a single push could be undone by the next report from
            // a. The x part matches the master's own motion and the z part is what makes b's copy
            // stray.
            pushed.Velocity = new Vector3(1, 0, 3);
            rig.Phones.StepAll();
        }

        Assert.Empty(rig.SentBy(b));
        Assert.InRange(rig.SentBy(a).Count - reportsBefore, 7, 11); // one report per interval meanwhile
        Assert.All(rig.Phones.All, p => Assert.Equal(SyncRig.Id(a), SyncRig.Sync(p, "crate").MasterPlayerID));
    }

    [Fact]
    public void A_push_soon_after_the_masters_last_report_is_claimed_only_once_half_a_second_has_passed()
    {
        var rig = new SyncRig();
        var (a, b) = (rig[0], rig[1]);
        rig.Create(a, SyncRig.Crate, "crate", new Vector3(0, 0, 0), SyncRig.Id(a));
        var own = SyncRig.Body(a, "crate");
        own.Velocity = new Vector3(1, 0, 0);
        rig.Phones.RunSeconds(1.5f);
        own.Velocity = Vector3.Zero;
        // Long enough for the stop to be reported, yet short enough that the half second of quiet
        // is not over when b starts to push.
        rig.Phones.RunSeconds(0.2f);
        var lastReport = rig.SentBy(a)[^1];
        Assert.Equal(NetworkEventCode.ObjectMove, lastReport.Code);

        var pushed = SyncRig.Body(b, "crate");
        // The condition also does the pushing: each time it is evaluated it renews the velocity,
        // so b's body is still moving when the quiet time ends.
        Assert.True(rig.Phones.RunUntil(() =>
        {
            pushed.Velocity = new Vector3(0, 0, 2);
            return rig.SentBy(b).Count > 0;
        }, 2));
        // The first event from b must be the claim, so a move sent ahead of it fails here. Its
        // time was taken on a's clock and the report's on b's, and the 150 ms above the half
        // second leave room for the next check and the trip.
        var claim = rig.SentBy(b)[0];
        AssertClaim(claim, "crate", SyncRig.Id(b));
        // Seen on the master's phone: the claim left no earlier than half a second after the report reached b.
        Assert.InRange(claim.ReceivedAt - lastReport.ReceivedAt, 500, 650);
        // The last event from a is still the same record, so a has sent nothing since its stop.
        Assert.Equal(lastReport, rig.SentBy(a)[^1]);
    }

    [Fact]
    public void A_locked_master_at_rest_places_its_object_every_second_and_reports_a_push_without_a_claim()
    {
        var rig = new SyncRig();
        var (a, b) = (rig[0], rig[1]);
        rig.Create(a, SyncRig.LockedCrate, "crate", new Vector3(3, 0, 1), SyncRig.Id(a));
        b.App.Find("crate")!.Transform.Position = new Vector3(9, 0, 9); // a stray copy is put right by the keep-alive

        rig.Phones.RunSeconds(4.5f);
        // A locked object checks once per interval, not twice as an unlocked one does.
        Assert.Equal(1, SyncRig.Sync(a, "crate").CheckDivider);
        // SentBy builds a new list on each call, so this one stays as it was before the push and
        // its Count can serve as the starting point for the later events.
        var alive = rig.SentBy(a);
        Assert.InRange(alive.Count, 4, 5);
        Assert.All(alive, e =>
        {
            Assert.Equal(NetworkEventCode.ObjectMove, e.Code);
            // This flag tells a keep-alive that places the object from an ordinary report of
            // motion, which carries false.
            Assert.True(e.Move.stateFixedUpdate);
            Assert.Equal(new Vector3(3, 0, 1), e.Move.position);
        });
        for (int i = 1; i < alive.Count; i++) Assert.InRange(alive[i].ReceivedAt - alive[i - 1].ReceivedAt, 1000, 1250);
        Assert.Equal(new Vector3(3, 0, 1), b.App.Find("crate")!.Position);
        Assert.Empty(rig.SentBy(b));

        SyncRig.Body(a, "crate").Velocity = new Vector3(0, 0, 2);
        // Needs three reports within one second, which the keep-alive alone, at one a second,
        // could not deliver.
        Assert.True(rig.Phones.RunUntil(() => rig.SentBy(a).Count >= alive.Count + 3, 1));
        var afterPush = rig.SentBy(a).Skip(alive.Count).ToList();
        Assert.All(afterPush, e =>
        {
            Assert.Equal(NetworkEventCode.ObjectMove, e.Code);
            Assert.False(e.Move.stateFixedUpdate);
        });
        // Once pushed, the crate reports about every 100 ms in place of the keep-alive's second.
        for (int i = 1; i < afterPush.Count; i++) Assert.InRange(afterPush[i].ReceivedAt - afterPush[i - 1].ReceivedAt, 80, 140);
    }

    [Fact]
    public void A_reporting_object_whose_master_change_turns_reporting_off_goes_silent()
    {
        var rig = new SyncRig();
        var (a, b) = (rig[0], rig[1]);
        rig.Create(a, SyncRig.Crate, "crate", Vector3.Zero, SyncRig.Id(a));
        SyncRig.Body(a, "crate").Velocity = new Vector3(1, 0, 0);
        rig.Phones.RunSeconds(1.5f);
        // Proves that the crate was reporting at all; without it the silence checked below would
        // mean nothing.
        Assert.NotEmpty(rig.SentBy(a));

        // The master stays a and only the reporting is switched off, so the silence cannot come
        // from a change of owner.
        a.Sender().UpdateToNetworkScriptSetup("crate", SyncRig.Id(a), false, 0f);
        // Gives the change and any report already under way time to arrive before the count is
        // taken.
        rig.Phones.RunSeconds(0.3f);
        int sent = rig.SentBy(a).Count;
        rig.Phones.RunSeconds(1.5f);
        Assert.Equal(sent, rig.SentBy(a).Count);
        Assert.DoesNotContain(rig.SentBy(b), e => e.Code == NetworkEventCode.ObjectMove);
    }
}
