/*
 * Finds methods by reflection from a name and an argument count, and keeps the matches per runtime
 * type. A call walks those candidates, converts the arguments for each, and invokes the first
 * overload that accepts them. Delayed invokes and messages to scene objects both come through
 * here.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Cellblast.Engine;

/// <summary>Calls component methods by name, converting simple argument types where they differ.</summary>
public static class MethodCalls
{
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo[]> Cache = new();

    /// <summary>Invokes <paramref name="method"/> on <paramref name="target"/>; returns false when there is no
    /// method of that name taking those arguments. A method that throws is logged, not rethrown.</summary>
    public static bool TryInvoke(object target, string method, object?[] args, ILog log)
    {
        // An empty result is cached too, so a repeated call to a missing name skips the reflection
        // search.
        var candidates = Cache.GetOrAdd((target.GetType(), method, args.Length), key =>
            key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(m => m.Name == key.Item2 && m.GetParameters().Length == key.Item3)
                .ToArray());
        foreach (var m in candidates)
        {
            if (!TryConvert(m.GetParameters(), args, out var converted)) continue;
            try
            {
                var result = m.Invoke(target, converted);
                // Calling an iterator method runs none of its body; starting the returned routine
                // as a task does.
                if (result is System.Collections.IEnumerator routine && target is Component c)
                    c.StartTask(routine);
            }
            catch (TargetInvocationException e)
            {
                log.Error($"{target.GetType().Name}.{method} failed: {e.InnerException?.Message ?? e.Message}");
            }
            // Also reached after a logged throw: the method was found, so no other overload is
            // tried.
            return true;
        }
        return false;
    }

    private static bool TryConvert(ParameterInfo[] ps, object?[] args, out object?[] converted)
    {
        converted = new object?[args.Length];
        for (int i = 0; i < ps.Length; i++)
        {
            var want = ps[i].ParameterType;
            var a = args[i];
            if (a == null)
            {
                // Null fits reference types and nullable values; a plain int parameter rejects
                // this overload.
                if (want.IsValueType && Nullable.GetUnderlyingType(want) == null) return false;
                converted[i] = null;
            }
            else if (want.IsInstanceOfType(a)) converted[i] = a;
            else if (a is IConvertible && (want.IsPrimitive || want == typeof(decimal) || want == typeof(string)))
            {
                // Invariant culture makes "2.5" a float of 2.5 on every machine; "abc" for an int,
                // or 300 for a byte, rejects the overload instead of throwing.
                try { converted[i] = Convert.ChangeType(a, want, System.Globalization.CultureInfo.InvariantCulture); }
                catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { return false; }
            }
            else return false;
        }
        return true;
    }
}
