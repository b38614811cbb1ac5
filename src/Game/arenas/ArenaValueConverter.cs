/*
 * Bridges parsed arena values and real object members through reflection, holding no state of its
 * own. FindMember resolves a name to a member, MemberType gives the type that Convert needs, and
 * Set writes the converted result to the target. Convert tests the target type step by step and
 * calls itself for nullable types and, through ConvertItems, for the elements of arrays and lists.
 * Values that do not fit are reported as ArenaValueException, whose message gains an item index
 * for each list it passes through.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Turns an <see cref="ArenaValue"/> into a value of a field's type, and finds the fields a file may set.
/// Names of objects are looked up through <see cref="IArenaObjects"/>; while a file is only being checked,
/// the lookup knows names without objects, and references come back as null.
/// </summary>
internal static class ArenaValueConverter
{
    /// <summary>A public field or settable property of <paramref name="type"/> named <paramref name="name"/>.</summary>
    public static MemberInfo FindMember(Type type, string name)
    {
        // These flags take in inherited public members but leave out static ones, and the name
        // must match in case. A field is tried before a property.
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        var field = type.GetField(name, flags);
        if (field != null)
        {
            if (field.IsInitOnly || field.IsLiteral) throw new ArenaValueException($"{type.Name}.{name} is read-only");
            return field;
        }
        var property = type.GetProperty(name, flags);
        if (property != null)
        {
            // A property with a private setter counts as read-only here, and so does an indexer,
            // which could not be set without an index.
            if (property.SetMethod is not { IsPublic: true } || property.GetIndexParameters().Length > 0)
                throw new ArenaValueException($"{type.Name}.{name} is read-only");
            return property;
        }
        // Runs only after the exact lookups failed, and ignores case just to suggest a spelling:
        // "Speed" is still refused when the member is "speed", but the message names it.
        var near = type.GetFields(flags).Select(f => f.Name).Concat(type.GetProperties(flags).Select(p => p.Name))
            .FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
        throw new ArenaValueException(near != null ? $"{type.Name} has no field '{name}' (did you mean '{near}'?)" : $"{type.Name} has no field '{name}'");
    }

    /// <summary>
    /// The cast relies on FindMember, which returns only fields and properties; another kind of
    /// member would throw InvalidCastException.
    /// </summary>
    public static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    /// <summary>
    /// Expects a value already converted to the member's type, since reflection refuses one that
    /// does not fit.
    /// </summary>
    public static void Set(MemberInfo m, object target, object? value)
    {
        if (m is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)m).SetValue(target, value);
    }

    /// <summary>
    /// Returns a value ready for Set, or null for "none" and for references during checking. Tests
    /// on exact types come first, then component types, then collections; a type that matches
    /// nothing reaches the final throw.
    /// </summary>
    public static object? Convert(ArenaValue value, Type type, IArenaObjects objects)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // "none" is settled here for nullable types, so the branches below see the plain type: for
        // int?, "none" gives null and 5 is converted as an int.
        if (underlying != null) return value is ArenaValue.None ? null : Convert(value, underlying, objects);

        if (type == typeof(string))
            return value switch
            {
                ArenaValue.Text t => t.Value,
                ArenaValue.Word w => w.Value,
                ArenaValue.Number n => n.Written,
                ArenaValue.None => null,
                _ => throw Mismatch(value, "a text"),
            };
        // Only the bare lower-case words count; "true" in quotes is a text and is refused.
        if (type == typeof(bool))
            return value is ArenaValue.Word { Value: "true" or "false" } w ? w.Value == "true" : throw Mismatch(value, "true or false");
        if (type.IsEnum) return ConvertEnum(value, type);
        // Masks fit int fields only. Layer 31 sets the sign bit, so mask(31) gives a negative
        // number.
        if (type == typeof(int) && value is ArenaValue.Mask mask) return mask.Bits;
        if (IsNumber(type)) return ConvertNumber(value, type);
        if (type == typeof(Vector2)) { var t = Tuple(value, type, 2); return new Vector2(t[0], t[1]); }
        if (type == typeof(Vector3)) { var t = Tuple(value, type, 3); return new Vector3(t[0], t[1], t[2]); }
        if (type == typeof(Vector4)) { var t = Tuple(value, type, 4); return new Vector4(t[0], t[1], t[2], t[3]); }
        if (type == typeof(Quaternion))
        {
            // Four numbers are the quaternion's own x, y, z and w, scaled to length one: (0, 0, 0,
            // 2) becomes (0, 0, 0, 1). Three numbers are passed on as Euler angles.
            if (value is ArenaValue.Tuple { Items.Count: 4 } q) return Quaternion.Normalize(new Quaternion(q.Items[0], q.Items[1], q.Items[2], q.Items[3]));
            var e = Tuple(value, type, 3);
            return VectorMath.Euler(e[0], e[1], e[2]);
        }
        if (type == typeof(Color)) return ConvertColour(value);
        if (type == typeof(AnimatorController))
        {
            if (value is ArenaValue.None) return null;
            var name = value is ArenaValue.Word w2 ? w2.Value : value is ArenaValue.Text t2 ? t2.Value : throw Mismatch(value, "the name of an animator");
            // A null from the lookup is an error here even during checking, unlike scene objects,
            // so the lookup must know the animators in both modes.
            return objects.Animator(name) ?? throw new ArenaValueException($"no animator named '{name}' in this arena");
        }
        if (type == typeof(SceneObject)) return Reference(value, objects);
        // Taken from the object's Transform property, not searched for among its components as the
        // types below are.
        if (type == typeof(Transform)) return Reference(value, objects)?.Transform;
        if (typeof(Component).IsAssignableFrom(type))
        {
            var o = Reference(value, objects);
            // With no object there is nothing to search, so a missing component is reported only
            // once objects are built, not while checking.
            if (o == null) return null;
            // Takes the first component that is of the type or derives from it, so a field of a
            // base type depends on the order of Components.
            return o.Components.FirstOrDefault(type.IsInstanceOfType)
                   ?? throw new ArenaValueException($"'{o.Name}' has no {type.Name}");
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var items = ConvertItems(value, type.GetElementType()!, objects);
            // The element type is known only at run time, so the array is created by reflection
            // and filled one item at a time.
            var array = Array.CreateInstance(type.GetElementType()!, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        var listItem = ListItemType(type);
        if (listItem != null)
        {
            // A real List is built even for the interface types, since it implements each one that
            // ListItemType accepts.
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(listItem))!;
            foreach (var item in ConvertItems(value, listItem, objects)) list.Add(item);
            return list;
        }
        throw new ArenaValueException($"fields of type {type.Name} cannot be set from an arena file");
    }

    /// <summary>The element type when <paramref name="type"/> is List&lt;T&gt; or a list interface a List&lt;T&gt; fills.</summary>
    private static Type? ListItemType(Type type)
    {
        if (!type.IsGenericType) return null;
        var def = type.GetGenericTypeDefinition();
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) ||
            def == typeof(IEnumerable<>) || def == typeof(ICollection<>) || def == typeof(IReadOnlyCollection<>))
            return type.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// Each level adds its zero-based index to the message. For an int[][] field, [[1, x]] reports
    /// "item 0: item 1: expected a number, found x".
    /// </summary>
    private static List<object?> ConvertItems(ArenaValue value, Type itemType, IArenaObjects objects)
    {
        if (value is not ArenaValue.List list) throw Mismatch(value, "a list [a, b, ...]");
        var result = new List<object?>(list.Items.Count);
        for (int i = 0; i < list.Items.Count; i++)
        {
            try { result.Add(Convert(list.Items[i], itemType, objects)); }
            catch (ArenaValueException e) { throw new ArenaValueException($"item {i}: {e.Message}"); }
        }
        return result;
    }

    private static SceneObject? Reference(ArenaValue value, IArenaObjects objects)
    {
        string name = value switch
        {
            ArenaValue.Word w => w.Value,
            ArenaValue.Text t => t.Value,
            ArenaValue.None => "",
            _ => throw Mismatch(value, "the name of an object"),
        };
        // "none" arrives here as an empty name and means no reference, which is not an error.
        if (name.Length == 0) return null;
        // Existence is asked separately because a null from Get is normal during checking; this
        // way a misspelt name is caught in both modes.
        if (!objects.Exists(name)) throw new ArenaValueException($"no object named '{name}' in this arena");
        return objects.Get(name);
    }

    /// <summary>
    /// Lists what ConvertNumber is offered; other numeric types, such as decimal or ushort, end at
    /// Convert's final throw.
    /// </summary>
    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) ||
        t == typeof(float) || t == typeof(double) || t == typeof(uint) || t == typeof(ulong);

    private static object ConvertNumber(ArenaValue value, Type type)
    {
        if (value is not ArenaValue.Number n) throw Mismatch(value, "a number");
        if (type == typeof(float)) return (float)n.Value;
        if (type == typeof(double)) return n.Value;
        // From here on the type is an integer. 3.0 passes because it equals its floor, while 3.5
        // is refused rather than rounded.
        if (n.Value != Math.Floor(n.Value)) throw new ArenaValueException($"{n.Written} is not a whole number");
        try
        {
            // Going through decimal makes ChangeType check the range: 300 for a byte, or -1 for a
            // uint, overflows. A value such as 1e30 already overflows in the cast to decimal. Both
            // surface as "does not fit".
            return System.Convert.ChangeType(checked((decimal)n.Value), type, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is OverflowException or InvalidCastException)
        {
            throw new ArenaValueException($"{n.Written} does not fit a {type.Name}");
        }
    }

    private static object ConvertEnum(ArenaValue value, Type type)
    {
        // A whole number is taken as the underlying value. A fraction such as 1.5 drops to the
        // next test and is reported as a mismatch.
        if (value is ArenaValue.Number { Value: var d } && d == Math.Floor(d)) return Enum.ToObject(type, (long)d);
        if (value is not ArenaValue.Word w) throw Mismatch(value, $"a {type.Name} value");
        long bits = 0;
        foreach (var part in w.Value.Split('|'))
        {
            // TryParse also accepts digits, so IsDefined is needed: in "A|99" the second part
            // parses, but is refused unless the enum has a member with value 99.
            if (!Enum.TryParse(type, part, ignoreCase: false, out var one) || !Enum.IsDefined(type, one!))
                throw new ArenaValueException($"'{part}' is not a {type.Name} value ({string.Join(", ", Enum.GetNames(type))})");
            // Combines flags: parts worth 1 and 4 give 5. The sum itself need not be a named
            // member.
            bits |= System.Convert.ToInt64(one);
        }
        return Enum.ToObject(type, bits);
    }

    /// <summary>
    /// Bare words are tried as colour names, and a tuple of three gets an alpha of 1, so (1, 0, 0)
    /// is opaque red.
    /// </summary>
    private static Color ConvertColour(ArenaValue value) => value switch
    {
        ArenaValue.Colour c => c.Value,
        ArenaValue.Word w when Color.TryParse(w.Value, out var named) => named,
        ArenaValue.Tuple { Items.Count: 3 or 4 } t => new Color(t.Items[0], t.Items[1], t.Items[2], t.Items.Count == 4 ? t.Items[3] : 1f),
        _ => throw Mismatch(value, "a colour (#rrggbb, a colour name or (r, g, b) in 0..1)"),
    };

    /// <summary>
    /// The count must match exactly; nothing is padded or cut. (1, 2) for a Vector3 reports a tuple
    /// of 2. The caller gets a fresh array.
    /// </summary>
    private static float[] Tuple(ArenaValue value, Type type, int count) =>
        value is ArenaValue.Tuple t && t.Items.Count == count ? t.Items.ToArray() : throw Mismatch(value, $"a {type.Name} ({count} numbers in parentheses)");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after throw inside
    /// switch arms and conditional expressions.
    /// </summary>
    private static ArenaValueException Mismatch(ArenaValue value, string expected) => new($"expected {expected}, found {value.Describe()}");
}

/// <summary>Names of the objects an arena file may refer to, and the objects once built.</summary>
internal interface IArenaObjects
{
    /// <summary>
    /// Must be true for valid names even before objects are built, because Reference throws when it
    /// is false.
    /// </summary>
    bool Exists(string name);

    /// <summary>The object, or null while the file is only being checked.</summary>
    SceneObject? Get(string name);

    /// <summary>The arena's animator controller of that name, or null.</summary>
    AnimatorController? Animator(string name);
}

/// <summary>A value that does not fit its field; the builder adds the file and line.</summary>
internal sealed class ArenaValueException(string message) : Exception(message);
