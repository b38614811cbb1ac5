using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.online;

/// <summary>The stop at the last report on a phone that does not report the object, and a character followed
/// from another phone until it stops.</summary>
public class SyncBrakingTests
{
    public static TheoryData<string, bool, long, float, bool> BrakeCases => new()
    {
        // master, locked, ms since the last report, speed => stops at the report
        { "other", true, 0, 10f, true },     // the master holds the lock
        { "other", false, 600, 10f, true },  // the master has gone quiet
        { "other", false, 100, 10f, false }, // reports may still come: the copy slides on
        { "", true, 0, 10f, false },         // this phone reports it itself
    };

    [Theory]
    [MemberData(nameof(BrakeCases))]
    public void A_sliding_copy_stops_exactly_at_the_last_report_within_one_physics_step_of_it(string master, bool locked, long quietMs, float speed, bool stops)
    {
        var phone = new Phones(1, p => MatchWorld.Install(p))[0];
        phone.LoadEventArena(offline: true);
        phone.App.Time.FixedDeltaTime = 0.02f;
        var box = phone.App.Instantiate("SyncBox", new Vector3(0.05f, 0, 0), Quaternion.Identity);
        var sync = box.GetComponent<UpdateToNetwork_script>()!;
        var body = box.GetComponent<Rigidbody>()!;
        phone.App.Step(0f);
        sync.MasterPlayerID = master;
        sync.FixMasterPlayerID = locked;
        sync.BrakeAtLastUpdate = true;
        sync.BrakeAtLastUpdateDone = false;
        sync.DebugLog = true;
        sync.positionNew = new Vector3(2, 0, 0);
        sync.UpdateFromNetworkTime = phone.App.Clock.EpochMilliseconds - quietMs;
        body.Velocity = new Vector3(speed, 0, 0);

        var before = new List<float>();
        for (int step = 0; step < 20 && body.Velocity != Vector3.Zero; step++)
        {
            before.Add(box.Position.X);
            phone.App.Step(0.02f); // one physics step a frame
        }

        if (stops)
        {
            Assert.Equal(new Vector3(2, 0, 0), box.Position);
            Assert.Equal(Vector3.Zero, body.Velocity);
            Assert.True(sync.BrakeAtLastUpdateDone);
            Assert.True(phone.Log.Contains("StopObject"));
            // It was stopped in the step that would have reached the report, never before and never beyond.
            Assert.InRange(2f - before[^1], 0f, speed * 0.02f);
            Assert.All(before.SkipLast(1), x => Assert.True(2f - x > speed * 0.02f));
        }
        else
        {
            Assert.True(box.Position.X > 2.5f);
            Assert.False(sync.BrakeAtLastUpdateDone);
            Assert.False(phone.Log.Contains("StopObject"));
        }
    }

    [Fact]
    public void A_copy_at_rest_counts_as_stopped_where_it_is()
    {
        var phone = new Phones(1, p => MatchWorld.Install(p))[0];
        phone.LoadEventArena(offline: true);
        var box = phone.App.Instantiate("SyncBox", new Vector3(1, 0, 1), Quaternion.Identity);
        var sync = box.GetComponent<UpdateToNetwork_script>()!;
        sync.MasterPlayerID = "other";
        sync.FixMasterPlayerID = true;
        sync.BrakeAtLastUpdate = true;
        sync.BrakeAtLastUpdateDone = false;
        sync.positionNew = new Vector3(2, 0, 0);
        phone.App.Run(3);
        Assert.True(sync.BrakeAtLastUpdateDone);
        Assert.Equal(new Vector3(1, 0, 1), box.Position);
    }

    [Fact]
    public void A_character_that_runs_on_its_phone_follows_smoothly_on_the_other_and_stops_where_it_stopped()
    {
        var rig = new SyncRig();
        var (a, b) = (rig[0], rig[1]);
        var name = SyncRig.Id(a);
        rig.Create(a, SyncRig.Runner, name, new Vector3(1, 0, 1), name);
        rig.Phones.RunSeconds(0.5f);
        var own = a.App.Find(name)!;
        var copy = b.App.Find(name)!;
        var body = SyncRig.Body(a, name);

        // Run along x, turn to z, then stop; the copy is watched every frame.
        var legs = new[] { (new Vector3(3, 0, 0), 1.2f), (new Vector3(0, 0, 2.5f), 0.8f) };
        float maxLag = 0, maxFrameStep = 0;
        double running = 0;
        var last = copy.Position;
        foreach (var (velocity, seconds) in legs)
            for (double t = 0; t < seconds; t += Phones.Frame, running += Phones.Frame)
            {
                body.Velocity = velocity;
                own.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(velocity.X, velocity.Z));
                rig.Phones.StepAll();
                // The first report places the copy (no interval measured yet); from then on it is steered.
                if (running > 0.3)
                {
                    maxLag = MathF.Max(maxLag, Vector3.Distance(own.Position, copy.Position));
                    maxFrameStep = MathF.Max(maxFrameStep, Vector3.Distance(last, copy.Position));
                }
                last = copy.Position;
            }
        body.Velocity = Vector3.Zero;
        var stoppedAt = own.Position;

        Assert.True(rig.Phones.RunUntil(() => copy.Position == stoppedAt && SyncRig.Body(b, name).Velocity == Vector3.Zero, 1));
        rig.Phones.RunSeconds(2);
        Assert.Equal(stoppedAt, copy.Position);
        Assert.Equal(own.Transform.Rotation, copy.Transform.Rotation);
        Assert.InRange(maxLag, 0f, 0.8f);
        Assert.InRange(maxFrameStep, 0f, 0.2f); // glides: never a jump
        Assert.Empty(rig.SentBy(b));
        Assert.Equal(name, SyncRig.Sync(b, name).MasterPlayerID);
    }
}
