/*
 * Turns line-based animator text into an AnimatorController in one pass, then checks the result as
 * a whole. Parse strips the comment from a line, splits it at its first unquoted colon into head
 * and body, cuts the head into tokens and picks the statement by the first token. The local clip
 * variable carries state between lines: a clip line opens a clip, and track and event lines add to
 * it until a state, transition or int line closes it. The helpers report bad input as
 * FormatException, which Parse catches to put the line number in front.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Cellblast.Engine;

/// <summary>
/// Reads an <see cref="AnimatorController"/> from text, one statement a line ("#" starts a comment):
/// <code>
/// clip Press length=2 once
///   . pos: 0=0,0,0; 1=0,-1,0            path ("." is the animator's object) property [linear|step]: time=value; ...
///   Arm/Hand rot step: 0=0,0,0; 0.5=0,90,0
///   Fire active: 0=1; 1.5=0
///   event 1.5 FWlapsCountAdd            event time function [argument: 3, 1.5, word or "quoted text"]
/// clip Bob length=1 loop: t=0 pos=0,0,0; t=0.5 pos=0,0.2,0   keys of the object itself on the clip line
/// state Idle default                    state name [clip=name] [speed=x] [default]
/// state Press clip=Press speed=1.5
/// transition Idle -> Press trigger=Anim1
/// transition Press -> Idle exit=1       exit: normalized time reached
/// transition any -> Idle2 when IdleAnimNumber == 2    when int (==, !=, &gt;, &lt;) value, repeatable
/// int IdleAnimNumber 0
/// </code>
/// Without any state line, every clip becomes a state of its name and the first one starts. Integers named only in
/// conditions start at 0. Names with spaces go in double quotes.
/// </summary>
public static class AnimatorText
{
    /// <summary>Parses the text; a <see cref="FormatException"/> names the line of the first mistake.</summary>
    public static AnimatorController Parse(string text)
    {
        var c = new AnimatorController();
        AnimationClipDefinition? clip = null;
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            // Trim also drops the '\r' that splitting on '\n' leaves on Windows line ends, and the
            // indentation, which carries no meaning.
            var line = StripComment(lines[n]).Trim();
            if (line.Length == 0) continue;
            try
            {
                var (head, body) = SplitColon(line);
                var quoted = new List<bool>();
                var tokens = Tokens(head, quoted);
                // These statements do not read body, so without this check the text after the
                // colon would be dropped silently.
                if (body != null && tokens[0] is "state" or "transition" or "int" or "event")
                    throw new FormatException($"unexpected ':' in a {tokens[0]} line");
                switch (tokens[0])
                {
                    case "clip":
                        clip = ParseClip(tokens, body);
                        c.Clips.Add(clip);
                        break;
                    case "state":
                        clip = null;
                        ParseState(c, tokens);
                        break;
                    case "transition":
                        clip = null;
                        c.Transitions.Add(ParseTransition(c, tokens));
                        break;
                    case "int":
                        clip = null;
                        if (tokens.Count is < 2 or > 3) throw new FormatException("int needs a name and an optional value");
                        // The indexer overwrites: a later int line wins over an earlier one, and
                        // over the 0 that a 'when' above it registered.
                        c.Integers[tokens[1]] = tokens.Count == 3 ? Int(tokens[2]) : 0;
                        break;
                    case "event":
                        if (clip == null) throw new FormatException("event outside a clip");
                        if (tokens.Count is < 3 or > 4) throw new FormatException("event needs a time, a function and an optional argument");
                        clip.Events.Add(new AnimationEventDefinition
                        {
                            Time = Float(tokens[1]), Function = tokens[2], Argument = tokens.Count == 4 ? Argument(tokens[3], quoted[3]) : null,
                        });
                        break;
                    default:
                        // Any other first word is taken as a track path while a clip is open;
                        // after a state line, the same track line fails here.
                        if (clip == null) throw new FormatException($"unknown statement '{tokens[0]}'");
                        if (body == null) throw new FormatException("a track line needs ':' before its keys");
                        ParseTrack(clip, tokens, body);
                        break;
                }
            }
            catch (FormatException e)
            {
                throw new FormatException($"line {n + 1}: {e.Message}", e);
            }
        }
        // Runs before Problems() so that transitions can name these states. DefaultState is still
        // null here, so StartState falls back to the first clip's state.
        if (c.States.Count == 0)
            foreach (var cl in c.Clips) c.States.Add(new AnimatorStateDefinition { Name = cl.Name, Clip = cl.Name });
        // These checks wait for the whole text because a state or transition may name something
        // declared further down. Their message therefore carries no line number.
        var problems = c.Problems();
        if (problems.Count > 0) throw new FormatException(string.Join("; ", problems));
        return c;
    }

    /// <summary>
    /// body is null in the usual form, where track lines follow, and holds the keys in the one-line
    /// form. A negative length passes here and is reported by Problems().
    /// </summary>
    private static AnimationClipDefinition ParseClip(List<string> tokens, string? body)
    {
        if (tokens.Count < 2) throw new FormatException("clip needs a name");
        var clip = new AnimationClipDefinition { Name = tokens[1] };
        bool hasLength = false;
        foreach (var t in tokens.Skip(2))
        {
            if (t == "loop") clip.Loop = true;
            else if (t == "once") clip.Loop = false;
            else if (t.StartsWith("length=", StringComparison.Ordinal)) { clip.Length = Float(t[7..]); hasLength = true; }
            else throw new FormatException($"unknown clip option '{t}'");
        }
        // A flag rather than a test for 0, because length=0 is accepted; Animator poses such a
        // clip at time 0.
        if (!hasLength) throw new FormatException($"clip '{clip.Name}' needs length=");
        if (body == null) return clip;
        foreach (var item in body.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            float? time = null;
            // Collected first because t= may stand after the values it times. Tokens cuts at
            // whitespace, so 'pos=0, 1, 0' yields the part 'pos=0,' and fails, while a track line
            // allows those spaces.
            var keys = new List<(AnimatedProperty p, Vector3 v)>();
            foreach (var part in Tokens(item))
            {
                int eq = part.IndexOf('=');
                if (eq < 0) throw new FormatException($"'{part}' is not name=value");
                var (name, value) = (part[..eq], part[(eq + 1)..]);
                if (name == "t") time = Float(value);
                else keys.Add((Property(name), Value(Property(name), value)));
            }
            if (time == null) throw new FormatException($"key '{item}' needs t=");
            foreach (var (p, v) in keys) clip.Track("", p, p == AnimatedProperty.Active ? KeyInterpolation.Step : KeyInterpolation.Linear).AddKey(time.Value, v);
        }
        return clip;
    }

    /// <summary>
    /// Keys may come in any order, since AddKey sorts them and replaces one at the same time.
    /// '0.5=0,90,0' splits at its first '=' into time 0.5 and the vector (0, 90, 0).
    /// </summary>
    private static void ParseTrack(AnimationClipDefinition clip, List<string> tokens, string body)
    {
        if (tokens.Count is < 2 or > 3) throw new FormatException("a track line is: path property [linear|step]: keys");
        var path = tokens[0] == "." ? "" : tokens[0];
        var property = Property(tokens[1]);
        var interpolation = tokens.Count == 3
            ? tokens[2] switch
            {
                "linear" => KeyInterpolation.Linear,
                "step" => KeyInterpolation.Step,
                _ => throw new FormatException($"unknown interpolation '{tokens[2]}'"),
            }
            : property == AnimatedProperty.Active ? KeyInterpolation.Step : KeyInterpolation.Linear;
        // Track() returns the existing track when this path and property already have one, so a
        // second line merges its keys and its linear or step word has no effect.
        var track = clip.Track(path, property, interpolation);
        foreach (var key in body.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = key.IndexOf('=');
            if (eq < 0) throw new FormatException($"key '{key}' is not time=value");
            track.AddKey(Float(key[..eq].Trim()), Value(property, key[(eq + 1)..].Trim()));
        }
    }

    /// <summary>
    /// When several states say default, the last one read wins. Tokens has already removed quotes,
    /// so clip="My Clip" arrives as one token.
    /// </summary>
    private static void ParseState(AnimatorController c, List<string> tokens)
    {
        if (tokens.Count < 2) throw new FormatException("state needs a name");
        var s = new AnimatorStateDefinition { Name = tokens[1] };
        foreach (var t in tokens.Skip(2))
        {
            if (t == "default") c.DefaultState = s.Name;
            else if (t.StartsWith("clip=", StringComparison.Ordinal)) s.Clip = t[5..];
            else if (t.StartsWith("speed=", StringComparison.Ordinal)) s.Speed = Float(t[6..]);
            else throw new FormatException($"unknown state option '{t}'");
        }
        c.States.Add(s);
    }

    /// <summary>
    /// Takes the controller because a condition registers its integer there. 'any' becomes a null
    /// From, and '-&gt;' needs whitespace on both sides to be a token of its own.
    /// </summary>
    private static AnimatorTransition ParseTransition(AnimatorController c, List<string> tokens)
    {
        if (tokens.Count < 4 || tokens[2] != "->") throw new FormatException("a transition is: transition from -> to [options]");
        var t = new AnimatorTransition { From = tokens[1] == "any" ? null : tokens[1], To = tokens[3] };
        for (int i = 4; i < tokens.Count; i++)
        {
            var tok = tokens[i];
            if (tok.StartsWith("trigger=", StringComparison.Ordinal)) t.Trigger = tok[8..];
            else if (tok.StartsWith("exit=", StringComparison.Ordinal)) t.ExitTime = Float(tok[5..]);
            else if (tok == "when")
            {
                // 'transition any -> Idle2 when IdleAnimNumber == 2' has 8 tokens with 'when' at
                // index 4, so i + 3 = 7 passes. Adding 3 below and the loop's i++ then give 8,
                // past the operands.
                if (i + 3 >= tokens.Count) throw new FormatException("when needs: integer operator value");
                var mode = tokens[i + 2] switch
                {
                    "==" => ConditionMode.Equals,
                    "!=" => ConditionMode.NotEquals,
                    ">" => ConditionMode.Greater,
                    "<" => ConditionMode.Less,
                    var op => throw new FormatException($"unknown operator '{op}'"),
                };
                t.Conditions.Add(new IntCondition(tokens[i + 1], mode, Int(tokens[i + 3])));
                // TryAdd keeps the value of an earlier int line. Without this entry Problems()
                // would report the integer as unknown.
                c.Integers.TryAdd(tokens[i + 1], 0);
                i += 3;
            }
            else throw new FormatException($"unknown transition option '{tok}'");
        }
        return t;
    }

    private static AnimatedProperty Property(string name) => name switch
    {
        "pos" => AnimatedProperty.Position,
        "rot" => AnimatedProperty.Rotation,
        "scale" => AnimatedProperty.Scale,
        "active" => AnimatedProperty.Active,
        _ => throw new FormatException($"unknown property '{name}' (pos, rot, scale or active)"),
    };

    /// <summary>
    /// Active is kept in X because Animator.Pose switches the object on when X is at least 0.5.
    /// </summary>
    private static Vector3 Value(AnimatedProperty property, string text)
    {
        if (property == AnimatedProperty.Active)
            return text switch
            {
                "1" or "true" or "on" => Vector3.UnitX,
                "0" or "false" or "off" => Vector3.Zero,
                _ => throw new FormatException($"active value '{text}' is not 1 or 0"),
            };
        var parts = text.Split(',');
        if (parts.Length != 3) throw new FormatException($"'{text}' is not x,y,z");
        return new Vector3(Float(parts[0]), Float(parts[1]), Float(parts[2]));
    }

    /// <summary>
    /// Tries int before float, so 3 becomes an int, 1.5 a float, and "3" in quotes stays text. A
    /// whole number beyond the int range, such as 3000000000, becomes a float.
    /// </summary>
    private static object Argument(string token, bool quoted)
    {
        if (quoted) return token;
        if (int.TryParse(token, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        if (float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        return token;
    }

    /// <summary>
    /// The invariant culture keeps '.' as the decimal point whatever the machine's language.
    /// Throwing FormatException lets Parse add the line number.
    /// </summary>
    private static float Float(string s) =>
        float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"'{s}' is not a number");

    private static int Int(string s) =>
        int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"'{s}' is not a whole number");

    private static string StripComment(string line)
    {
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '"') quoted = !quoted;
            else if (line[i] == '#' && !quoted) return line[..i];
        }
        return line;
    }

    /// <summary>
    /// Later colons stay in the body. A null body means there was no colon, an empty one that
    /// nothing followed it; Parse treats the two differently.
    /// </summary>
    private static (string head, string? body) SplitColon(string line)
    {
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '"') quoted = !quoted;
            else if (line[i] == ':' && !quoted) return (line[..i].Trim(), line[(i + 1)..].Trim());
        }
        return (line, null);
    }

    /// <summary>
    /// Cuts at whitespace outside quotes and drops the quote marks, which cannot be escaped.
    /// quotedFlags gets one entry per token, true if any part of it was quoted.
    /// </summary>
    private static List<string> Tokens(string s, List<bool>? quotedFlags = null)
    {
        var list = new List<string>();
        var sb = new StringBuilder();
        bool quoted = false, any = false, wasQuoted = false;
        void End()
        {
            // any tells an empty quoted token (""), which is kept, from a run of whitespace, which
            // adds nothing.
            if (any)
            {
                list.Add(sb.ToString());
                quotedFlags?.Add(wasQuoted);
            }
            sb.Clear();
            any = wasQuoted = false;
        }
        foreach (var ch in s)
        {
            if (ch == '"') { quoted = !quoted; any = wasQuoted = true; continue; }
            if (char.IsWhiteSpace(ch) && !quoted)
            {
                End();
                continue;
            }
            sb.Append(ch);
            any = true;
        }
        if (quoted) throw new FormatException("unclosed quote");
        End();
        // Parse reads tokens[0] without a check of its own; a line such as ': 0=1' has an empty
        // head and stops here.
        if (list.Count == 0) throw new FormatException("empty statement");
        return list;
    }
}
