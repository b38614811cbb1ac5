namespace Cellblast.Engine;

/// <summary>
/// Methods bound by name to a widget's event, as a scene sets them up ("TextMeshUpdated" on a component, called
/// with the edited text). A binding with its own argument passes that; otherwise the event's value is passed,
/// falling back to a call without arguments when the method takes none.
/// </summary>
public sealed class UiCallList
{
    private readonly List<(Component Target, string Method, object? Argument)> _bindings = new();

    public int Count => _bindings.Count;

    public void Add(Component target, string method, object? argument = null) => _bindings.Add((target, method, argument));

    public void Clear() => _bindings.Clear();

    internal void Invoke(ILog log, object? value = null, bool hasValue = false)
    {
        foreach (var (target, method, argument) in _bindings.ToArray())
        {
            if (target.IsDestroyed) continue;
            bool done = argument != null ? MethodCalls.TryInvoke(target, method, new[] { argument }, log)
                : hasValue && MethodCalls.TryInvoke(target, method, new[] { value }, log);
            if (!done && argument == null) done = MethodCalls.TryInvoke(target, method, Array.Empty<object?>(), log);
            if (!done) log.Warn($"bound method {target.GetType().Name}.{method} not found on '{target.SceneObject.Name}'");
        }
    }
}
