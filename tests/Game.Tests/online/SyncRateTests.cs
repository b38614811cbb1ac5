using System.Numerics;

namespace Cellblast.Game.Tests.online;

/// <summary>A body that keeps moving is reported ten times a second whatever the frame rate: the report
/// interval must neither snap to frame boundaries and lose the odd report, nor let reports crowd in.</summary>
public class SyncRateTests
{
    [Theory]
    [InlineData(SyncRig.Runner, 50)]
    [InlineData(SyncRig.Runner, 60)]
    [InlineData(SyncRig.Runner, 45)]
    [InlineData(SyncRig.Runner, 144)]
    [InlineData(SyncRig.Crate, 50)]
    [InlineData(SyncRig.Crate, 60)]
    [InlineData(SyncRig.Crate, 144)]
    public void A_moving_body_is_reported_ten_times_a_second(string template, int framesPerSecond)
    {
        var rig = new SyncRig();
        var a = rig[0];
        rig.Create(a, template, "mover", Vector3.Zero, SyncRig.Id(a));
        var body = SyncRig.Body(a, "mover");
        void Run(float seconds)
        {
            for (int i = 0; i < (int)MathF.Round(seconds * framesPerSecond); i++)
            {
                body.Velocity = new Vector3(0.5f, 0, 0);
                rig.Phones.StepAll(1f / framesPerSecond);
            }
        }

        Run(1f); // the first reports settle in
        int before = rig.SentBy(a).Count(e => e.Code == NetworkEventCode.ObjectMove);
        Run(10f);
        int reports = rig.SentBy(a).Count(e => e.Code == NetworkEventCode.ObjectMove) - before;
        Assert.InRange(reports, 99, 101);
    }
}
