/*
 * Checks what a sync component holds right after it awakes and starts, on a single phone with an
 * offline arena. Each test hands its settings to Start, which builds a moving probe object from a
 * template, lets it start without any time passing and returns the component for inspection. The
 * settings have to be made inside the template, because the component reads them while it awakes
 * and starts.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.online;

/// <summary>What the sync component takes when it awakes and starts.</summary>
public class SyncStartupTests
{
    /// <summary>
    /// The velocity, and the turn given below, differ from the defaults, so a component that copied
    /// nothing could not pass the checks on its old values.
    /// </summary>
    private static (Phone Phone, UpdateToNetwork_script Sync) Start(Action<UpdateToNetwork_script> settings, Vector3 position)
    {
        var phone = new Phones(1, p =>
        {
            MatchWorld.Install(p);
            p.App.Templates.Register("Probe", a =>
            {
                var o = a.CreateObject("Probe");
                o.Add(new Rigidbody { UseGravity = false, Velocity = new Vector3(0, 0, 4) });
                settings(o.AddComponent<UpdateToNetwork_script>());
                return o;
            });
        })[0];
        phone.LoadEventArena(offline: true);
        var o = phone.App.Instantiate("Probe", position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        // A step of zero length lets the component start while the body, moving at 4 units a
        // second, stays exactly where it was placed.
        phone.App.Step(0f);
        return (phone, o.GetComponent<UpdateToNetwork_script>()!);
    }

    [Theory]
    [InlineData(0.1f, false, 0, 2)] // whole seconds of the interval: 0 for 0.1 s
    [InlineData(1.5f, false, 1000, 2)]
    [InlineData(2f, true, 2000, 1)] // an object that starts locked checks once per interval
    public void Starting_takes_the_average_from_whole_seconds_of_the_interval_and_the_current_state(float interval, bool locked, long average, int divider)
    {
        var (phone, sync) = Start(s =>
        {
            s.SendMoveUpdate = true;
            s.MoveUpdateTimer = interval;
            s.FixMasterPlayerID = locked;
        }, new Vector3(1, 0, 2));
        // The fraction is cut off before the change to milliseconds: 1.5 s gives 1 whole second
        // and so 1000, and 0.1 s gives 0.
        Assert.Equal(average, sync.AvgUpdateTimeCalulated);
        Assert.Equal(divider, sync.CheckDivider);
        Assert.Equal(new Vector3(1, 0, 2), sync.postionOld);
        Assert.Equal(sync.Transform.Rotation, sync.rotationOld);
        Assert.Equal(new Vector3(0, 0, 4), sync.velocityOld);
        Assert.Equal(phone.Data().PlayerID, sync.LocalPlayerId);
    }

    [Fact]
    public void An_object_that_does_not_report_takes_nothing_and_starts_no_check()
    {
        // SendMoveUpdate is left at its default, and that alone keeps the start from taking the
        // player ID, the average and the divider, although an interval is set.
        var (phone, sync) = Start(s => s.MoveUpdateTimer = 1.5f, Vector3.Zero);
        Assert.Equal("", sync.LocalPlayerId);
        Assert.Equal(0, sync.AvgUpdateTimeCalulated);
        Assert.Equal(0, sync.CheckDivider);
        // Switched on later, it still never checks: a check would find the sliding body changed and claim it.
        sync.SendMoveUpdate = true;
        phone.App.Run(60);
        Assert.Equal(0, sync.UpdateFromNetworkTime);
        Assert.False(sync.FixMasterPlayerID);
    }

    [Fact]
    public void An_object_placed_in_a_scene_takes_its_position_name_when_it_awakes()
    {
        // The name is "obj" and the x, y and z coordinates joined by underscores, with a decimal
        // point and no trailing zeros. Two such objects on the same spot would therefore get the
        // same name.
        var (_, sync) = Start(s => s.CreateIdAtSturtup = true, new Vector3(1.5f, 0, -3.25f));
        Assert.Equal("obj_1.5_0_-3.25", sync.Name);
    }
}
