/*
 * Checks that FindAll and FindFirst, by class or by interface, keep up with components that are
 * added, destroyed or switched on and off after a first search has been made.
 */
using Cellblast.Engine;
using static Cellblast.Engine.Tests.Core.TestApps;

namespace Cellblast.Engine.Tests.Core;

public class FindTests
{
    private interface IMarked;
    private sealed class Marked : Component, IMarked;

    [Fact]
    public void Finding_by_type_follows_adds_destroys_and_active_flags_after_the_first_look()
    {
        var app = Headless();
        var a = app.CreateObject("a").AddComponent<Marked>();
        // These early searches matter: a result remembered from here would miss the objects added
        // next.
        Assert.Single(app.FindAll<Marked>());
        Assert.Single(app.FindAll<IMarked>());

        var b = app.CreateObject("b").AddComponent<Marked>();
        var hidden = app.CreateObject("hidden");
        hidden.AddComponent<Marked>();
        hidden.SetActive(false);
        // Matches come in creation order, and the inactive object is left out unless asked for.
        Assert.Equal(new[] { a, b }, app.FindAll<Marked>());
        Assert.Equal(3, app.FindAll<IMarked>(includeInactive: true).Count);

        app.Destroy(a.SceneObject);
        Assert.Equal(2, app.FindAll<Marked>().Count); // still there until the frame ends
        app.Step(1 / 60f);
        Assert.Equal(new[] { b }, app.FindAll<Marked>());
        Assert.Same(b, app.FindFirst<IMarked>());
        hidden.SetActive(true);
        Assert.Equal(2, app.FindAll<Marked>().Count);
    }
}
