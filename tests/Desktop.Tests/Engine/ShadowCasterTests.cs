/*
 * Checks how ShadowCaster finds the ground its object's shadow falls on. Each test places blocks
 * and a caster in a fresh App, runs one frame and then reads HasGround, GroundPoint and Height.
 * The ground is the highest static block top below the caster, or the plane at height zero when
 * there is none. A caster under that plane, or in a headless app, has no ground.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Desktop.Tests.Engine;

public sealed class ShadowCasterTests
{
    private static ShadowCaster Caster(App app, Vector3 at)
    {
        var o = app.CreateObject("Character");
        o.Transform.Position = at;
        return o.AddComponent<ShadowCaster>();
    }

    private static void Block(App app, Vector3 at, bool isStatic = true)
    {
        var o = app.CreateObject("Block");
        o.Transform.Position = at;
        // Position is the block's centre: the expected values put the top of a block centred at
        // 0.5 at height 1. The Static flag decides whether a caster takes it for ground.
        o.AddComponent<MeshRenderer>().Static = isStatic;
    }

    [Theory]
    [InlineData(0.5f, 2.5f, false, 1f)] // over a block
    [InlineData(4.5f, 2.5f, false, 0f)] // beside it, on the ground plane
    [InlineData(0.5f, 1.03f, false, 1f)] // feet a little in the block's top still stand on it
    [InlineData(0.5f, 3.5f, true, 2f)] // over a stack, the highest top
    [InlineData(0.5f, 0.5f, false, 0f)] // inside the block: not its own ground
    public void Ground_is_the_highest_static_top_below_or_the_zero_plane(float x, float y, bool stacked, float expected)
    {
        // The app must not be headless, as a headless one gives casters no ground; no window is
        // opened for it here.
        var app = new App(new AppOptions { Headless = false });
        Block(app, new Vector3(0.5f, 0.5f, 0.5f));
        // The second block has its top at 2, so a caster at 3.5 gets a Height of 1.5.
        if (stacked) Block(app, new Vector3(0.5f, 1.5f, 0.5f));
        var s = Caster(app, new Vector3(x, y, 0.5f));
        app.Step(1f / 60);
        Assert.True(s.HasGround);
        Assert.Equal(expected, s.GroundPoint.Y, 3);
        // The ground point lies straight below the caster, so X and Z are taken over unchanged.
        Assert.Equal((x, 0.5f), (s.GroundPoint.X, s.GroundPoint.Z));
        Assert.Equal(y - expected, s.Height, 3);
    }

    [Fact]
    public void Below_the_zero_plane_and_headless_there_is_no_shadow()
    {
        var app = new App(new AppOptions { Headless = false });
        var falling = Caster(app, new Vector3(0, -2, 0));
        app.Step(1f / 60);
        Assert.False(falling.HasGround);

        var headless = new App(new AppOptions { Headless = true });
        // At height 1 this caster would stand over the zero plane, so only the headless setting
        // can explain the missing ground.
        var idle = Caster(headless, new Vector3(0, 1, 0));
        headless.Step(1f / 60);
        Assert.False(idle.HasGround);
    }

    [Fact]
    public void Moving_blocks_are_not_ground()
    {
        var app = new App(new AppOptions { Headless = false });
        Block(app, new Vector3(0, 0.5f, 0), isStatic: false);
        var s = Caster(app, new Vector3(0, 2, 0));
        app.Step(1f / 60);
        // The block's top at 1 lies right under the caster, yet the ground is the zero plane, as
        // if the block were not there.
        Assert.Equal(0f, s.GroundPoint.Y);
    }
}
