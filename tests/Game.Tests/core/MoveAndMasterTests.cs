/*
 * Checks how the receiving side applies object moves and master changes to a synced object. The
 * fixture loads an offline event arena on one phone, spawns "box" and writes a known state into
 * its sync component. Moves then go straight into the receiver's OnEvent, while master changes go
 * through the phone's sender. The move checks run no frame after the event, so they see what the
 * handler did, without physics.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;
using Cellblast.Rooms;

namespace Cellblast.Game.Tests.core;

/// <summary>Applying object moves (interval average and steering) and master changes with their locks.</summary>
public class MoveAndMasterTests
{
    private sealed class Fixture
    {
        public readonly Phone Phone;
        public readonly ObjectManager_script Receiver;
        public readonly SceneObject Box;
        public readonly UpdateToNetwork_script Sync;
        public readonly Rigidbody Body;

        /// <summary>
        /// The defaults describe a moving object last updated one average interval, 100 ms, ago.
        /// velocityOld is not zero, because the interval of a resting object is not measured.
        /// </summary>
        public Fixture(bool brake = true, long average = 100, Vector3? velocityOld = null, long sinceLast = 100)
        {
            Phone = new Phones(1, p => MatchWorld.Install(p))[0];
            Receiver = Phone.LoadEventArena(offline: true);
            Phone.Sender().PhotonInstantiateObject("SyncBox", Vector3.Zero, Quaternion.Identity, "box", "", Vector3.Zero, "other", 0f);
            Box = Phone.App.Find("box")!;
            Sync = Box.GetComponent<UpdateToNetwork_script>()!;
            Body = Box.GetComponent<Rigidbody>()!;
            Sync.BrakeAtLastUpdate = brake;
            Sync.AvgUpdateTimeCalulated = average;
            Sync.velocityOld = velocityOld ?? new Vector3(1, 0, 0);
            // Back-dating the last update makes the next move see an interval of exactly sinceLast
            // milliseconds, without running frames that could also move the body.
            Sync.UpdateFromNetworkTime = Now - sinceLast;
        }

        public long Now => Phone.App.Clock.EpochMilliseconds;

        public void Move(Vector3 p, Vector3 v, bool placeDirectly = false) =>
            Receiver.OnEvent(new RoomEvent((byte)NetworkEventCode.ObjectMove, GameEventCodec.Encode(new ObjectMoveEvent("box", p, v, Quaternion.Identity, placeDirectly)), 2, null));
    }

    /// <summary>
    /// The expected values agree with weights of 29 to 1, the larger on a longer new interval or on
    /// the old average: (100 + 29 * 130) / 30 = 129, (0 + 29 * 90) / 30 = 87, (29 * 100 + 40) / 30
    /// = 98.
    /// </summary>
    [Theory]
    [InlineData(100, 130, 129)] // a longer interval pulls the average almost all the way up
    [InlineData(100, 40, 98)]   // a shorter one lowers it slowly
    [InlineData(100, 20, 100)]  // 20 ms or less is left out
    [InlineData(0, 90, 87)]
    public void The_average_interval_climbs_fast_and_sinks_slowly(long average, long interval, long expected)
    {
        var f = new Fixture(average: average, sinceLast: interval);
        // 50 units is beyond the braking allowance, so positionNew keeps the report unchanged; the
        // steering can alter a nearer one.
        f.Move(new Vector3(50, 0, 0), new Vector3(1, 0, 0));
        Assert.Equal(expected, f.Sync.AvgUpdateTimeCalulated);
        Assert.Equal(interval, f.Receiver.deltaTimeCalculted);
        Assert.Equal(f.Now, f.Sync.UpdateFromNetworkTime);
        Assert.Equal(new Vector3(50, 0, 0), f.Sync.positionNew);
    }

    [Fact]
    public void The_first_move_of_a_resting_object_is_not_measured()
    {
        // A zero velocityOld marks the object as resting, so the 500 ms pause is not taken for an
        // update interval and the average stays at 100.
        var f = new Fixture(velocityOld: Vector3.Zero, sinceLast: 500);
        f.Move(new Vector3(0.1f, 0, 0), new Vector3(2, 0, 0));
        Assert.Equal(0, f.Receiver.deltaTimeCalculted);
        Assert.Equal(100, f.Sync.AvgUpdateTimeCalulated);
        Assert.Equal(new Vector3(2, 0, 0), f.Sync.velocityOld);
        Assert.False(f.Sync.BrakeAtLastUpdateDone);
    }

    [Fact]
    public void Place_directly_puts_the_body_at_the_report_and_leaves_its_velocity()
    {
        var f = new Fixture();
        // Differs from the reported velocity, to show that the report is only recorded in
        // velocityNew.
        f.Body.Velocity = new Vector3(0, 0, 4);
        f.Move(new Vector3(3, 1, 3), new Vector3(9, 9, 9), placeDirectly: true);
        Assert.Equal(new Vector3(3, 1, 3), f.Box.Position);
        Assert.Equal(new Vector3(0, 0, 4), f.Body.Velocity);
        Assert.Equal(new Vector3(9, 9, 9), f.Sync.velocityNew);
    }

    /// <summary>
    /// The box starts at the origin and the average is 100 ms. In the third row 0.2 units in 0.1 s
    /// give the velocity 2, and the position stays zero because the body has yet to travel. In the
    /// fourth the sideways part is dropped from velocity and remembered position, and the lift
    /// speed is 20, not the 12 that 1.2 / 0.1 s would give.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector3, Vector3, Vector3> SteeringCases => new()
    {
        // brake, report position, report velocity => position, velocity, remembered position
        { false, new(0.2f, 0, 0), new(1, 0, 0), new(0.2f, 0, 0), new(1, 0, 0), new(0.2f, 0, 0) },   // no braking: set all
        { true, new(5, 0, 0), new(1, 0, 0), new(5, 0, 0), new(1, 0, 0), new(5, 0, 0) },             // beyond the allowance: snap
        { true, new(0.2f, 0, 0), new(1, 0, 0), Vector3.Zero, new(2, 0, 0), new(0.2f, 0, 0) },       // within: reach it in one interval
        { true, new(0.1f, 1.2f, 0.1f), new(10, 0, 0), Vector3.Zero, new(0, 20, 0), new(0, 1.2f, 0) }, // well above: lift straight up
    };

    [Theory]
    [MemberData(nameof(SteeringCases))]
    public void A_braking_body_is_steered_towards_the_report(bool brake, Vector3 p, Vector3 v, Vector3 position, Vector3 velocity, Vector3 remembered)
    {
        var f = new Fixture(brake: brake);
        f.Move(p, v);
        Assert.Equal(position, f.Box.Position);
        Assert.Equal(velocity.X, f.Body.Velocity.X, 3);
        Assert.Equal(velocity.Y, f.Body.Velocity.Y, 3);
        Assert.Equal(velocity.Z, f.Body.Velocity.Z, 3);
        Assert.Equal(remembered, f.Sync.positionNew);
        Assert.Equal(remembered, f.Sync.postionOld);
    }

    [Fact]
    public void Without_a_measured_interval_a_braking_body_is_placed()
    {
        // The average is zero and the object rests, so this move measures no interval either.
        // Dividing the zero distance by it would give 0 / 0, which is NaN.
        var f = new Fixture(average: 0, velocityOld: Vector3.Zero);
        f.Move(Vector3.Zero, Vector3.Zero);
        Assert.False(float.IsNaN(f.Body.Velocity.X));
        Assert.Equal(Vector3.Zero, f.Box.Position);
    }

    [Fact]
    public void An_object_without_sync_is_placed_with_its_velocity()
    {
        var f = new Fixture();
        var plain = f.Phone.App.CreateObject("plain");
        var body = plain.Add(new Rigidbody { UseGravity = false });
        f.Receiver.OnEvent(new RoomEvent((byte)NetworkEventCode.ObjectMove, GameEventCodec.Encode(new ObjectMoveEvent("plain", new Vector3(1, 2, 3), new Vector3(0, 1, 0), Quaternion.Identity, false)), 2, null));
        Assert.Equal(new Vector3(1, 2, 3), plain.Position);
        Assert.Equal(new Vector3(0, 1, 0), body.Velocity);
    }

    [Fact]
    public void A_master_change_for_an_object_locked_to_another_master_is_dropped()
    {
        var f = new Fixture();
        f.Sync.MasterPlayerID = "A";
        f.Sync.FixMasterPlayerID = true;
        var before = f.Sync.UpdateFromNetworkTime;
        f.Phone.Sender().UpdateToNetworkScriptSetup("box", "B", true, 1f);
        // Two frames pass so that a change applied slightly late would show too. The unchanged
        // time below means the whole event was dropped, not just the new master.
        f.Phone.App.Run(2);
        Assert.Equal("A", f.Sync.MasterPlayerID);
        Assert.False(f.Sync.SendMoveUpdate);
        Assert.Equal(before, f.Sync.UpdateFromNetworkTime);
    }

    [Fact]
    public void A_master_change_for_the_same_master_refreshes_it_and_restarts_the_lock()
    {
        var f = new Fixture();
        f.Sync.MasterPlayerID = "A";
        f.Sync.FixMasterPlayerID = true;
        f.Sync.FixMasterPlayerIDResetTimer(0.2f);
        f.Phone.Sender().UpdateToNetworkScriptSetup("box", "A", true, 1f);
        Assert.True(f.Sync.SendMoveUpdate);
        Assert.Equal(f.Now, f.Sync.UpdateFromNetworkTime);
        f.Phone.App.Run(30); // the old 0.2 s timer ends first and clears the lock
        Assert.False(f.Sync.FixMasterPlayerID);

        // With the lock gone a different master is accepted, unlike in the test above.
        f.Phone.Sender().UpdateToNetworkScriptSetup("box", "B", false, 0f);
        Assert.Equal("B", f.Sync.MasterPlayerID);
        Assert.False(f.Sync.FixMasterPlayerID);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(1.5f, false)]
    public void A_master_change_waits_about_a_second_for_its_object(float appearsAfter, bool applied)
    {
        var phone = new Phones(1, p => MatchWorld.Install(p))[0];
        phone.LoadEventArena(offline: true);
        phone.Sender().UpdateToNetworkScriptSetup("late", "C", true, 0f);
        // At 60 frames a second the object appears after 30 or 90 frames. The 60 frames that
        // follow let a search still running find it; in the second case the wait is already over.
        phone.App.Run((int)(appearsAfter * 60));
        var late = phone.App.CreateObject("late");
        var sync = late.AddComponent<UpdateToNetwork_script>();
        phone.App.Run(60);
        Assert.Equal(applied ? "C" : "", sync.MasterPlayerID);
    }
}
