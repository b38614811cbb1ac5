/*
 * Turns an argument list into a new options object by scanning it left to right, finding each flag
 * in the table and running that entry's action on the object. The static readers at the end are
 * meant for those actions: they convert the text or throw FormatException, which Parse turns into
 * an error result. Usage builds its help from the same table, so a new entry shows up in both. The
 * parser keeps no state between parses.
 */
using System.Globalization;

namespace Cellblast.Desktop;

/// <summary>
/// A small table-driven command-line parser: each <see cref="Option"/> names a flag, whether it takes a value,
/// and what it does to the options object. Adding an option is adding one entry to the table.
/// </summary>
public sealed class CommandLine<T> where T : new()
{
    /// <summary>One option: <c>--name</c> or <c>--name VALUE</c>. <see cref="Apply"/> throws <see cref="FormatException"/> on a bad value.</summary>
    public sealed record Option(string Name, string? ValueName, string Help, Action<T, string> Apply);

    private readonly string _program;
    private readonly IReadOnlyList<Option> _options;

    public CommandLine(string program, IReadOnlyList<Option> options)
    {
        _program = program;
        _options = options;
    }

    public IReadOnlyList<Option> Options => _options;

    /// <summary>Parses the arguments. On success <see cref="ParseResult.Options"/> is set; otherwise <see cref="ParseResult.Error"/>.</summary>
    public ParseResult Parse(IReadOnlyList<string> args)
    {
        // Options not given keep the defaults T sets for itself; when a flag is repeated, its
        // action runs again, so a plain setter keeps the last value.
        var result = new T();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "--help" or "-h") return new ParseResult(default, null, true);
            string name = arg, value = "";
            int eq = arg.IndexOf('=');
            // Requiring eq > 2 leaves at least one character of name after the dashes:
            // "--width=800" has eq 7 and splits, while "--=x" has eq 2, stays whole and is
            // reported as unknown. Only the first '=' splits, so a value may contain more.
            bool inline = arg.StartsWith("--", StringComparison.Ordinal) && eq > 2;
            if (inline)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            var option = _options.FirstOrDefault(o => o.Name == name);
            if (option == null) return Fail($"unknown option '{arg}'");
            if (option.ValueName != null)
            {
                if (!inline)
                {
                    if (i + 1 >= args.Count) return Fail($"option {name} needs a value ({option.ValueName})");
                    // The next argument is taken whatever it looks like, so "--seed -5" works, and
                    // a "--help" in this place becomes the value.
                    value = args[++i];
                }
            }
            else if (inline)
            {
                return Fail($"option {name} takes no value");
            }
            try
            {
                option.Apply(result, value);
            }
            catch (FormatException e)
            {
                return Fail($"bad value '{value}' for {name}: {e.Message}");
            }
        }
        return new ParseResult(result, null, false);
    }

    public string Usage()
    {
        var lines = new List<string> { $"usage: {_program} [options]", "", "options:" };
        var rows = _options.Select(o => (flag: o.ValueName == null ? o.Name : $"{o.Name} {o.ValueName}", o.Help)).ToList();
        // Parse handles --help outside the table, so its row is added by hand, before the column
        // width is measured.
        rows.Add(("--help", "show this text"));
        int width = rows.Max(r => r.flag.Length) + 2;
        lines.AddRange(rows.Select(r => "  " + r.flag.PadRight(width) + r.Help));
        return string.Join(Environment.NewLine, lines);
    }

    private ParseResult Fail(string message) => new(default, $"{_program}: {message} (see --help)", false);

    /// <summary>
    /// Help requests leave Error null too, so check ShowHelp before using Options.
    /// </summary>
    public readonly record struct ParseResult(T? Options, string? Error, bool ShowHelp);

    // ---- value readers for option actions ----------------------------------------------------

    public static int PositiveInt(string value)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v <= 0)
            throw new FormatException("expected a whole number above 0");
        return v;
    }

    public static int Integer(string value)
    {
        // Unlike PositiveInt, this style refuses surrounding spaces; "-5" passes.
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
            throw new FormatException("expected a whole number");
        return v;
    }

    public static float PositiveFloat(string value)
    {
        // Writing !(v > 0) also rejects NaN, which v <= 0 would let through.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v > 0) || float.IsInfinity(v))
            throw new FormatException("expected a number above 0");
        return v;
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float FloatIn(string value, float min, float max)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v >= min && v <= max))
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"expected a number from {min} to {max}"));
        return v;
    }

    public static string NonEmpty(string value)
    {
        // Blank text is refused, but an accepted value comes back untrimmed.
        if (string.IsNullOrWhiteSpace(value)) throw new FormatException("expected a value");
        return value;
    }
}
