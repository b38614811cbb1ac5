using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.online;

/// <summary>Two characters that meet in one cell: each phone moves its own character by its controller and the
/// other by reports, so if the bodies pushed each other the phones would each settle them differently.</summary>
public class CharacterContactTests
{
    [Fact]
    public void Characters_walking_into_one_cell_stand_at_the_same_place_on_both_phones()
    {
        var phones = new Phones(2, p => MatchWorld.Install(p, arenaSetup: gm => AddCamera(gm.App)));
        phones.Connect(p => p.Data().PlayerID);
        phones.JoinRoom("contact", 2);
        foreach (var p in phones.All) p.LoadArena(offline: false);
        Assert.True(phones.RunUntil(() => phones.All.All(p =>
            p.Match()?.LocalPlayerObject?.GetComponent<Controller_Script_2>()?.Enabled == true
            && phones.All.All(q => p.App.Find(q.Data().PlayerID) != null)), 15));

        // The two start one cell apart on either side of (2, 0, 1) and both walk into it: screen up and right
        // together steer along the world's +x, down and left along -x.
        var (left, right) = (phones[0], phones[1]);
        var a = left.Match()!.LocalPlayerObject!;
        var b = right.Match()!.LocalPlayerObject!;
        Assert.Equal((1f, 3f), (a.Position.X, b.Position.X));
        phones.RunSeconds(1f, () =>
        {
            Hold(left, a.Position.X < 1.9f, KeyCode.Up, KeyCode.Right);
            Hold(right, b.Position.X > 2.1f, KeyCode.Down, KeyCode.Left);
        });
        foreach (var p in phones.All) p.App.Input.BeginFrame();
        phones.RunSeconds(2f);

        foreach (var id in phones.All.Select(p => p.Data().PlayerID))
        {
            var onLeft = left.App.Find(id)!.Position;
            var onRight = right.App.Find(id)!.Position;
            Assert.True(Vector3.Distance(onLeft, onRight) < 0.05f, $"{id} is at {onLeft} on one phone and {onRight} on the other");
            Assert.InRange(onLeft.Y, -0.05f, 0.05f);
        }
    }

    private static void Hold(Phone p, bool held, params KeyCode[] keys)
    {
        p.App.Input.BeginFrame();
        foreach (var k in keys) p.App.Input.SetKey(k, held);
    }

    /// <summary>A camera on the usual diagonal, so the keys steer as in a real arena.</summary>
    private static void AddCamera(App app)
    {
        var camera = app.CreateObject("MainCamera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(-6, 14, -6);
        camera.Transform.EulerAngles = new Vector3(58, 45, 0);
        camera.AddComponent<Camera>();
    }
}
