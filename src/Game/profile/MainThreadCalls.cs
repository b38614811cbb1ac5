using System.Collections.Concurrent;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Calls posted from any thread, run on the app's thread when it delivers service callbacks.
/// Cloud completions use it for anything that touches the scene.</summary>
public sealed class MainThreadCalls : IFramePump
{
    private readonly ConcurrentQueue<Action> _calls = new();

    /// <summary>The queue of <paramref name="app"/>, made and pumped on first use; call on the app's thread.</summary>
    public static MainThreadCalls Of(App app)
    {
        var calls = app.GetService<MainThreadCalls>();
        if (calls == null) app.SetService(calls = new MainThreadCalls());
        return calls;
    }

    public void Post(Action call) => _calls.Enqueue(call);

    public void Pump()
    {
        for (var n = _calls.Count; n > 0 && _calls.TryDequeue(out var call); n--) call();
    }
}
