/*
 * Turns arena text into an ArenaFile in two passes over one Reader. Read walks the lines and hands
 * each keyword to a method that collects headers, legend entries, layers, starts, markers, objects
 * or animators in the Reader's fields. Resolve then looks the layers up in the legend, merges both
 * kinds of start point and checks the names, so blocks may stand in any order in the text. The
 * block readers share one line cursor that only moves forward, and each consumes its own closing
 * "end". The first mistake stops the reading.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Reads the arena text format (see ArenaFormat.md beside this file) into an <see cref="ArenaFile"/>.
/// Everything that can be checked without the app is checked here: syntax, the legend, grid sizes, cells
/// that two entries fill, start point numbering and duplicate names. Mistakes throw
/// <see cref="ArenaFormatException"/> naming the file and line.
/// </summary>
public static class ArenaParser
{
    /// <summary>The empty cell of the grid. It and the start point digits cannot be redefined by a legend.</summary>
    public const char EmptyCell = '.';

    /// <summary>
    /// Only the file name without its folder goes into the messages. A file that cannot be read
    /// throws the usual I/O exception, not an ArenaFormatException.
    /// </summary>
    public static ArenaFile ParseFile(string path) =>
        Parse(File.ReadAllText(path, Encoding.UTF8), Path.GetFileName(path));

    /// <summary>
    /// Each call gets a new Reader, so no legend, name or line number carries over from one text to
    /// the next.
    /// </summary>
    public static ArenaFile Parse(string text, string fileName) => new Reader(text, fileName).Read();

    private sealed class Reader
    {
        private readonly string _file;
        private readonly string[] _lines;
        /// <summary>
        /// Index of the next unread line, from 0. It equals the count of lines consumed, and so
        /// also the number, counted from 1, of the line read last.
        /// </summary>
        private int _next;

        private string? _name;
        private int? _build;
        private int _buildLine;
        private int _music;
        private int? _road;
        /// <summary>
        /// Null until the line is met. Resolve puts the default in for a missing ambient, but
        /// passes a missing sky or ground on as null.
        /// </summary>
        private Color? _ambient;
        private Color? _sky;
        private Color? _ground;
        /// <summary>
        /// Header keywords met so far, each with its line, so that Header can point a repeated one
        /// back to the first.
        /// </summary>
        private readonly Dictionary<string, int> _headerLines = new();
        /// <summary>
        /// An entry gets in only when ReadLegend closes it, because its value lines follow it in
        /// the text.
        /// </summary>
        private readonly Dictionary<char, LegendEntry> _legend = new();
        /// <summary>
        /// Layers in file order. The first one fixes the width and depth that ReadLayer demands of
        /// the others and Resolve uses for the whole grid.
        /// </summary>
        private readonly List<GridLayer> _layers = new();
        /// <summary>
        /// Points from "start" lines only; the digits drawn in the grid join them in Resolve.
        /// </summary>
        private readonly List<StartPointSpec> _starts = new();
        private readonly List<MarkerSpec> _markers = new();
        private readonly List<ObjectSpec> _objects = new();
        private readonly Dictionary<string, AnimatorSpec> _animators = new(StringComparer.Ordinal);

        public Reader(string text, string file)
        {
            _file = file;
            // A leading byte order mark would otherwise stick to the first keyword. "\r\n" must be
            // replaced before the lone '\r', or each Windows line break would count as two lines
            // and the reported line numbers would be wrong.
            _lines = text.TrimStart('\uFEFF').Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw Error(...)" and
        /// the compiler knows that the path ends there, even inside a switch expression.
        /// </summary>
        private ArenaFormatException Error(int line, string problem) => new(_file, line, problem);

        /// <summary>The next line that holds something, comments removed and trimmed; false at the end.</summary>
        private bool NextLine(out string line, out int number)
        {
            while (_next < _lines.Length)
            {
                // The increment comes first, so the number counts from 1 as an editor does; the
                // text is therefore at number - 1.
                number = ++_next;
                line = StripComment(_lines[number - 1]).Trim();
                if (line.Length > 0) return true;
            }
            // Callers that run out of lines inside a block ignore this number and report the line
            // that opened the block, which is more use to the writer.
            line = "";
            number = _lines.Length;
            return false;
        }

        /// <summary>"//" starts a comment at the start of a line or after a space, outside double quotes.</summary>
        private static string StripComment(string raw)
        {
            // The text "Crate // box" is cut after "Crate ", while "a//b" stays whole because no
            // space precedes the slashes. A quote after a backslash does not open or close a
            // quoted part.
            bool quoted = false;
            for (int i = 0; i < raw.Length; i++)
            {
                char ch = raw[i];
                if (ch == '"' && (i == 0 || raw[i - 1] != '\\')) quoted = !quoted;
                else if (!quoted && ch == '/' && i + 1 < raw.Length && raw[i + 1] == '/' && (i == 0 || char.IsWhiteSpace(raw[i - 1])))
                    return raw[..i];
            }
            return raw;
        }

        /// <summary>
        /// Splits at the first space or tab; a single word gives an empty rest. The text must be
        /// trimmed already, since a leading space would give an empty keyword. Calling it again on
        /// the rest peels off the next word, as ReadStart and ReadMarker do.
        /// </summary>
        private static (string keyword, string rest) SplitKeyword(string line)
        {
            int sp = line.IndexOfAny([' ', '\t']);
            return sp < 0 ? (line, "") : (line[..sp], line[(sp + 1)..].Trim());
        }

        public ArenaFile Read()
        {
            while (NextLine(out var line, out var no))
            {
                var (keyword, rest) = SplitKeyword(line);
                switch (keyword)
                {
                    case "arena":
                        // Called before the value is read, so a repeated header is reported as a
                        // repeat even when its value is wrong too.
                        Header(keyword, no);
                        _name = RequireName(rest, no, "the arena");
                        break;
                    case "build":
                        Header(keyword, no);
                        _build = RequireInt(rest, no, "build index");
                        if (_build < 1) throw Error(no, $"build index {_build} is not an arena's: index 0 is the menu, arenas start at 1");
                        _buildLine = no;
                        break;
                    case "music":
                        Header(keyword, no);
                        _music = RequireInt(rest, no, "music track index");
                        if (_music < 0) throw Error(no, $"music track index {_music} is negative");
                        break;
                    case "road":
                        Header(keyword, no);
                        _road = RequireInt(rest, no, "road threshold");
                        if (_road < 0) throw Error(no, $"road threshold {_road} is negative: it is the GO points from which the arena can be chosen");
                        break;
                    case "ambient":
                        Header(keyword, no);
                        _ambient = RequireColour(rest, no);
                        break;
                    case "sky":
                        Header(keyword, no);
                        _sky = RequireColour(rest, no);
                        break;
                    case "ground":
                        Header(keyword, no);
                        _ground = RequireColour(rest, no);
                        break;
                    case "legend":
                        // There is no Header call here: several legend blocks are allowed and add
                        // to the same legend, and ReadLegendEntry rejects a character that an
                        // earlier block defined.
                        if (rest.Length > 0) throw Error(no, "'legend' stands alone on its line");
                        ReadLegend(no);
                        break;
                    case "layer":
                        ReadLayer(rest, no);
                        break;
                    case "object":
                        ReadObject(rest, no);
                        break;
                    case "start":
                        ReadStart(rest, no);
                        break;
                    case "marker":
                        ReadMarker(rest, no);
                        break;
                    case "animator":
                        ReadAnimator(rest, no);
                        break;
                    case "end":
                        // Block readers swallow their own "end", so one that arrives here closes
                        // nothing.
                        throw Error(no, "'end' without a block to close");
                    default:
                        throw Error(no, $"unknown line '{line}': expected arena, build, music, road, ambient, sky, ground, legend, layer, object, start, marker or animator");
                }
            }
            if (_name == null) throw Error(0, "the 'arena NAME' line is missing");
            return Resolve();
        }

        /// <summary>
        /// Keeps a header keyword to one use per file by remembering its line; the second use
        /// throws and names the first.
        /// </summary>
        private void Header(string keyword, int no)
        {
            if (_headerLines.TryGetValue(keyword, out var first)) throw Error(no, $"'{keyword}' is given twice (first on line {first})");
            _headerLines[keyword] = no;
        }

        // ---- legend ----------------------------------------------------------------------------

        private void ReadLegend(int open)
        {
            // The entry whose value lines are still being read; null until the block's first
            // entry.
            LegendEntry? last = null;
            var values = new List<FieldAssignment>();
            // Stores the pending entry together with the values gathered under it. ToArray takes a
            // copy, which is needed because the list is emptied and used again for the next entry.
            // Does nothing but clear when no entry is pending.
            void Close()
            {
                if (last != null) _legend[last.Symbol] = last with { Values = values.ToArray() };
                values.Clear();
            }
            while (true)
            {
                if (!NextLine(out var line, out var no)) throw Error(open, "the legend block is not closed by 'end'");
                if (line == "end") break;
                // Splits at the first '=', so a value may hold further ones. A line without '='
                // gets an empty left side and ends in the error below.
                int eq = line.IndexOf('=');
                string left = eq < 0 ? "" : line[..eq].Trim();
                string right = eq < 0 ? "" : line[(eq + 1)..].Trim();
                // The length test must come before the test for a dot: "." alone then reaches
                // ReadLegendEntry, which explains that the empty cell cannot be redefined.
                if (left.Length == 1)
                {
                    // Stores the previous entry before the new one is read, so that the same
                    // character twice in a row is found in the legend and rejected.
                    Close();
                    last = ReadLegendEntry(left[0], right, no);
                }
                else if (left.Contains('.'))
                {
                    if (last == null) throw Error(no, $"'{left}' has no legend entry above it to belong to");
                    values.Add(ReadField(left, right, no, qualified: true));
                }
                else throw Error(no, $"expected 'X = Template' or 'Component.Field = value' in the legend, found '{line}'");
            }
            // The last entry has no successor to close it, so without this call it would be lost.
            Close();
        }

        /// <summary>
        /// Builds the entry with no values, since those lines come later and Close adds them.
        /// Refuses the characters that already have a meaning in the grid or in comments.
        /// </summary>
        private LegendEntry ReadLegendEntry(char symbol, string right, int no)
        {
            if (symbol == EmptyCell) throw Error(no, "'.' always means an empty cell and cannot be redefined");
            if (char.IsAsciiDigit(symbol)) throw Error(no, $"'{symbol}' is a start point and cannot be redefined");
            if (symbol == '/') throw Error(no, "'/' cannot be a legend character (it starts comments)");
            if (_legend.TryGetValue(symbol, out var previous))
                throw Error(no, $"legend character '{symbol}' is defined twice (first on line {previous.Line})");
            // A column of templates, bottom first: "OuterWall *2, Barrier" is two walls and a barrier above them.
            var column = new List<string>();
            foreach (var piece in right.Split(','))
            {
                // "OuterWall *2, Barrier" gives the parts [OuterWall, *2] and then [Barrier], and
                // so a column of three templates. An empty right side or a stray comma leaves a
                // piece with no parts, which is an error.
                var parts = piece.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 0) throw Error(no, $"legend character '{symbol}' names no template");
                var template = RequireName(parts[0], no, "a template");
                int stack = 1;
                if (parts.Length == 2 && parts[1].StartsWith('*'))
                {
                    // NumberStyles.None takes digits only, so "*+2" and "*-1" fail, as does a
                    // number too large for an int; "*0" parses but is stopped by the test for less
                    // than 1.
                    if (!int.TryParse(parts[1][1..], NumberStyles.None, CultureInfo.InvariantCulture, out stack) || stack < 1)
                        throw Error(no, $"'{parts[1]}' is not a stack height: write '*2' for two cells high");
                }
                else if (parts.Length > 1)
                    throw Error(no, $"unexpected '{string.Join(' ', parts[1..])}' after template '{template}' (only a stack height such as '*2' may follow)");
                column.AddRange(Enumerable.Repeat(template, stack));
            }
            return new LegendEntry(symbol, column, Array.Empty<FieldAssignment>(), no);
        }

        // ---- grid layers -----------------------------------------------------------------------

        private void ReadLayer(string rest, int open)
        {
            // Dropping the spaces lets "layer y = 0" pass as well as "layer y=0". A leading sign
            // is accepted, so layers may lie below zero.
            var spec = rest.Replace(" ", "");
            if (!spec.StartsWith("y=", StringComparison.Ordinal) ||
                !int.TryParse(spec[2..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var y))
                throw Error(open, $"expected 'layer y=N' with a whole number N, found 'layer {rest}'");
            var previous = _layers.FirstOrDefault(l => l.Y == y);
            if (previous != null) throw Error(open, $"layer y={y} is drawn twice (first on line {previous.Line})");
            var rows = new List<string>();
            var rowLines = new List<int>();
            while (true)
            {
                // NextLine skips blank and comment lines, so these may stand between rows without
                // counting as one; an empty row has to be written out in dots.
                if (!NextLine(out var line, out var no)) throw Error(open, $"layer y={y} is not closed by 'end'");
                if (line == "end") break;
                int space = line.IndexOfAny([' ', '\t']);
                if (space >= 0) throw Error(no, $"row {rows.Count} of layer y={y} has a space: use '.' for an empty cell");
                // Row 0 sets the width. Resolve indexes each row up to that width, so a shorter
                // row would run out of range there and a longer one would lose cells.
                if (rows.Count > 0 && line.Length != rows[0].Length)
                    throw Error(no, $"row {rows.Count} of layer y={y} is {line.Length} cells wide, row 0 is {rows[0].Length}");
                rows.Add(line);
                rowLines.Add(no);
            }
            if (rows.Count == 0) throw Error(open, $"layer y={y} has no rows");
            // Comparing with the first layer is enough to keep all sizes equal, since each later
            // layer had to match it before being added.
            if (_layers.Count > 0)
            {
                var first = _layers[0];
                if (rows.Count != first.Rows.Count || rows[0].Length != first.Rows[0].Length)
                    throw Error(open, $"layer y={y} is {rows[0].Length} by {rows.Count} cells, layer y={first.Y} is {first.Rows[0].Length} by {first.Rows.Count}");
            }
            _layers.Add(new GridLayer(y, rows, rowLines, open));
        }

        // ---- objects, start points, markers -----------------------------------------------------

        private void ReadObject(string rest, int open)
        {
            string name;
            string? template = null;
            // Without a colon the template stays null, and ArenaBuilder makes an empty object.
            // Only the first colon splits; a second one fails in RequireName because ':' is no
            // name character.
            int colon = rest.IndexOf(':');
            if (colon >= 0)
            {
                name = RequireName(rest[..colon].Trim(), open, "an object");
                template = RequireName(rest[(colon + 1)..].Trim(), open, "a template");
            }
            else name = RequireName(rest, open, "an object");

            string? parent = null;
            int parentLine = 0;
            Vector3? position = null, rotation = null, scale = null;
            int? layer = null;
            string? tag = null;
            bool active = true;
            var components = new List<ComponentSpec>();
            // The component that field lines currently belong to; null until the first "component"
            // line, which is why a field above it is an error.
            string? componentType = null;
            int componentLine = 0;
            var fields = new List<FieldAssignment>();
            var seen = new Dictionary<string, int>();

            // Moves the open component and a copy of its fields into the list, then empties the
            // fields for the next one.
            void CloseComponent()
            {
                if (componentType != null) components.Add(new ComponentSpec(componentType, fields.ToArray(), componentLine));
                fields.Clear();
            }
            // Does for one object what Header does for the file: a keyword such as "position" may
            // appear once in each object block.
            void Once(string keyword, int no)
            {
                if (seen.TryGetValue(keyword, out var first)) throw Error(no, $"'{keyword}' is given twice for '{name}' (first on line {first})");
                seen[keyword] = no;
            }

            while (true)
            {
                if (!NextLine(out var line, out var no)) throw Error(open, $"object '{name}' is not closed by 'end'");
                if (line == "end") break;
                var (keyword, value) = SplitKeyword(line);
                int eq = line.IndexOf('=');
                // A field line has one word before its '='. "Speed = 3" qualifies, while "position
                // (1, 2, 3)" has no '=' and goes to the switch. The test comes before the
                // keywords, so "layer = 3" sets a component's field named layer, not the object's
                // layer.
                bool isField = eq > 0 && !line[..eq].Trim().Contains(' ');
                if (isField)
                {
                    if (componentType == null) throw Error(no, $"field line '{line}' needs a 'component' line above it");
                    fields.Add(ReadField(line[..eq].Trim(), line[(eq + 1)..].Trim(), no, qualified: false));
                    continue;
                }
                switch (keyword)
                {
                    // The parent's line is kept apart from the object's own, so that an unknown
                    // parent or a loop of parents can be reported where it was written.
                    case "parent": Once(keyword, no); parent = RequireName(value, no, "a parent"); parentLine = no; break;
                    case "position": Once(keyword, no); position = RequireVector(value, no); break;
                    case "rotation": Once(keyword, no); rotation = RequireVector(value, no); break;
                    case "scale": Once(keyword, no); scale = RequireVector(value, no); break;
                    case "layer":
                        Once(keyword, no);
                        layer = RequireInt(value, no, "layer");
                        if (layer is < 0 or > 31) throw Error(no, $"layer {layer} is outside 0 to 31");
                        break;
                    case "tag": Once(keyword, no); tag = RequireName(value, no, "a tag"); break;
                    case "active":
                        Once(keyword, no);
                        active = value switch
                        {
                            "true" => true,
                            "false" => false,
                            _ => throw Error(no, $"'active' takes true or false, not '{value}'"),
                        };
                        break;
                    case "component":
                        // The previous component must be in the list before the check for
                        // duplicates below, or the same type twice in a row would slip through.
                        CloseComponent();
                        componentType = RequireName(value, no, "a component type");
                        componentLine = no;
                        if (components.Any(c => c.Type == componentType))
                            throw Error(no, $"component {componentType} is listed twice for '{name}'");
                        break;
                    default:
                        throw Error(no, $"unknown line '{line}' in object '{name}': expected parent, position, rotation, scale, layer, tag, active, component or 'Field = value'");
                }
            }
            CloseComponent();
            // The parent is only a name at this point. CheckNames looks it up once all objects are
            // read, so it may be defined further down.
            _objects.Add(new ObjectSpec(name, template, parent, position, rotation, scale, layer, tag, active, components, open)
            {
                ParentLine = parentLine,
            });
        }

        /// <summary>
        /// An "animator Name" block: every line up to "end" is the engine's animator text (clips with their tracks
        /// and events, states, transitions, integers). Its mistakes are reported at the file's line.
        /// </summary>
        private void ReadAnimator(string rest, int open)
        {
            var name = RequireName(rest, open, "an animator");
            if (_animators.TryGetValue(name, out var previous))
                throw Error(open, $"animator '{name}' is defined twice (first on line {previous.Line})");
            // Gathers the raw lines instead of calling NextLine, which would skip blank ones. Each
            // line of the body must match one line of the file for the error numbers below to come
            // out right.
            var body = new StringBuilder();
            while (true)
            {
                if (_next >= _lines.Length) throw Error(open, $"animator '{name}' is not closed by 'end'");
                var line = StripComment(_lines[_next++]);
                if (line.Trim() == "end") break;
                body.Append(line).Append('\n');
            }
            try
            {
                _animators[name] = new AnimatorSpec(name, AnimatorText.Parse(body.ToString()), open);
            }
            catch (FormatException e)
            {
                var m = System.Text.RegularExpressions.Regex.Match(e.Message, @"^line (\d+): (.*)$", System.Text.RegularExpressions.RegexOptions.Singleline);
                if (m.Success) throw Error(open + int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), $"animator '{name}': {m.Groups[2].Value}");
                throw Error(open, $"animator '{name}': {e.Message}");
            }
        }

        private void ReadStart(string rest, int no)
        {
            // "start 2 at (4, 0, 7)" splits into "2" and "at (4, 0, 7)", and the second split
            // leaves "(4, 0, 7)" for RequireVector.
            var (indexText, at) = SplitKeyword(rest);
            var (atWord, vector) = SplitKeyword(at);
            if (atWord != "at") throw Error(no, "expected 'start N at (x, y, z)'");
            int index = RequireInt(indexText, no, "start point index");
            // The same range as the digits that can be drawn in the grid. Repeats and gaps are
            // checked in Resolve, where both kinds of start point are known.
            if (index is < 0 or > 9) throw Error(no, $"start point {index} is outside 0 to 9");
            _starts.Add(new StartPointSpec(index, RequireVector(vector, no), no));
        }

        private void ReadMarker(string rest, int no)
        {
            var (name, at) = SplitKeyword(rest);
            var (atWord, vector) = SplitKeyword(at);
            if (atWord != "at") throw Error(no, "expected 'marker NAME at (x, y, z)'");
            _markers.Add(new MarkerSpec(RequireName(name, no, "a marker"), RequireVector(vector, no), no));
        }

        /// <summary>
        /// Legend lines are qualified and name their component; object lines leave it null, because
        /// the "component" line above them names it. The value is parsed without knowing the
        /// field's type, which ArenaBuilder checks later.
        /// </summary>
        private FieldAssignment ReadField(string left, string right, int no, bool qualified)
        {
            string? component = null;
            string field = left;
            if (qualified)
            {
                // Uses the last dot, so the type's name may contain dots: "A.B.Speed" gives type
                // "A.B" and field "Speed". A qualified text must hold a dot, which ReadLegend
                // tests before calling.
                int dot = left.LastIndexOf('.');
                component = RequireName(left[..dot], no, "a component type");
                field = left[(dot + 1)..];
            }
            if (field.Length == 0 || !field.All(ch => char.IsLetterOrDigit(ch) || ch == '_'))
                throw Error(no, $"'{field}' is not a field name");
            try
            {
                return new FieldAssignment(component, field, ArenaValue.Parse(right), no);
            }
            catch (FormatException e)
            {
                throw Error(no, $"{field}: {e.Message}");
            }
        }

        // ---- small readers -----------------------------------------------------------------------

        private static bool IsNameChar(char ch) => char.IsLetterOrDigit(ch) || ch is '_' or '-' or '.';

        /// <summary>
        /// Returns the text unchanged, so callers must trim it first; a space inside it is
        /// rejected. The what argument only completes the message.
        /// </summary>
        private string RequireName(string text, int no, string what)
        {
            if (text.Length == 0) throw Error(no, $"a name for {what} is missing");
            if (!text.All(IsNameChar)) throw Error(no, $"'{text}' is not a name for {what} (letters, digits, '_', '-' and '.' only)");
            return text;
        }

        /// <summary>
        /// Parses the same way under every system language. A number too large for an int is
        /// rejected like any other bad text; limits on the value are up to the caller.
        /// </summary>
        private int RequireInt(string text, int no, string what)
        {
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                throw Error(no, $"{what} '{text}' is not a whole number");
            return v;
        }

        /// <summary>
        /// The '#' is checked first, so a text without it is refused before Color.TryParse sees it.
        /// </summary>
        private Color RequireColour(string text, int no)
        {
            if (!text.StartsWith('#') || !Color.TryParse(text, out var c)) throw Error(no, $"'{text}' is not a colour (use #rrggbb)");
            return c;
        }

        private Vector3 RequireVector(string text, int no)
        {
            ArenaValue v;
            try { v = ArenaValue.Parse(text); }
            catch (FormatException e) { throw Error(no, e.Message); }
            // Takes a tuple of exactly three numbers; "(1, 2)" or a single number parses as a
            // value but is refused here.
            if (v is not ArenaValue.Tuple { Items.Count: 3 } t) throw Error(no, $"expected (x, y, z), found '{text}'");
            return new Vector3(t.Items[0], t.Items[1], t.Items[2]);
        }

        // ---- putting it together -----------------------------------------------------------------

        private ArenaFile Resolve()
        {
            var cells = new List<CellPlacement>();
            // Who fills each cell, with the line that drew it, so that an overlap can name both
            // sides.
            var taken = new Dictionary<(int, int, int), (char symbol, int line)>();
            var starts = new List<StartPointSpec>();
            int width = _layers.Count > 0 ? _layers[0].Rows[0].Length : 0;
            int depth = _layers.Count > 0 ? _layers[0].Rows.Count : 0;

            // Going from the lowest layer up, whatever the order in the file, makes a stack claim
            // its cells before the layers above are read. An overlap is then reported at the row
            // of the higher layer.
            foreach (var layer in _layers.OrderBy(l => l.Y))
            {
                for (int row = 0; row < layer.Rows.Count; row++)
                {
                    // Rows are written far side first while z grows away from the near side: with
                    // a depth of 5, row 0 becomes z = 4 and row 4 becomes z = 0.
                    int z = depth - 1 - row;
                    for (int x = 0; x < width; x++)
                    {
                        char ch = layer.Rows[row][x];
                        int line = layer.RowLines[row];
                        if (ch == EmptyCell) continue;
                        if (char.IsAsciiDigit(ch))
                        {
                            // A start digit claims its cell as a template does, so a stack from a
                            // lower layer that reaches into it is an error.
                            Take(x, layer.Y, z, ch, line);
                            starts.Add(new StartPointSpec(ch - '0', new Vector3(x, layer.Y, z), line));
                            continue;
                        }
                        if (!_legend.TryGetValue(ch, out var entry))
                            throw Error(line, $"unknown legend character '{ch}' in layer y={layer.Y}, row {row}, column {x}");
                        // An entry three cells high drawn in layer y=0 fills y 0, 1 and 2, so
                        // layers 1 and 2 must leave '.' at that place.
                        for (int k = 0; k < entry.Height; k++)
                        {
                            Take(x, layer.Y + k, z, ch, line);
                            cells.Add(new CellPlacement(entry, entry.Column[k], x, layer.Y + k, z, line));
                        }
                    }
                }
            }

            void Take(int x, int y, int z, char ch, int line)
            {
                if (taken.TryGetValue((x, y, z), out var other))
                    throw Error(line, $"cell ({x}, {y}, {z}) gets '{ch}' but '{other.symbol}' from line {other.line} already fills it");
                taken[(x, y, z)] = (ch, line);
            }

            starts.AddRange(_starts);
            var byIndex = new Dictionary<int, StartPointSpec>();
            // Sorting by line mixes grid digits and "start" lines in the order they were written,
            // so the error falls on the later one and names the earlier.
            foreach (var s in starts.OrderBy(s => s.Line))
            {
                if (byIndex.TryGetValue(s.Index, out var first))
                    throw Error(s.Line, $"start point {s.Index} is placed twice (first on line {first.Line})");
                byIndex[s.Index] = s;
            }
            // The indices are distinct and not negative, so they have no gap exactly when 0 to
            // Count - 1 are all present. With 0, 1 and 3 the count is 3, index 2 is missing, and
            // the error points to the line of start point 3.
            for (int i = 0; i < byIndex.Count; i++)
                if (!byIndex.ContainsKey(i))
                {
                    var highest = byIndex.Values.MaxBy(s => s.Index)!;
                    throw Error(highest.Line, $"start points must be numbered from 0 without gaps, but start point {i} is missing");
                }

            CheckNames(cells, byIndex.Values);

            // The lists and dictionaries are handed over without a copy; the Reader is dropped
            // after this, so nothing goes on changing them.
            return new ArenaFile
            {
                FileName = _file,
                Name = _name!,
                BuildIndex = _build,
                BuildIndexLine = _buildLine,
                MusicTrackIndex = _music,
                RoadThreshold = _road,
                Ambient = _ambient ?? ArenaFile.DefaultAmbient,
                Sky = _sky,
                Ground = _ground,
                Width = width,
                Depth = depth,
                Legend = _legend,
                Layers = _layers,
                Cells = cells,
                StartPoints = byIndex.Values.OrderBy(s => s.Index).ToArray(),
                Markers = _markers,
                Objects = _objects,
                Animators = _animators,
            };
        }

        private void CheckNames(List<CellPlacement> cells, IEnumerable<StartPointSpec> starts)
        {
            var names = new Dictionary<string, int>(StringComparer.Ordinal) { [ArenaFile.RootName] = 0 };
            // Plain assignment hides no clash here: the name ends in the cell's coordinates, and
            // Take has let only one template into each cell.
            foreach (var c in cells) names[c.ObjectName] = c.Line;
            foreach (var s in starts) names[s.ObjectName] = s.Line;
            // For names chosen by the file's writer, which may clash with the root, a cell, a
            // start point or each other.
            void Add(string name, int line)
            {
                if (names.TryGetValue(name, out var first))
                    throw Error(line, first == 0
                        ? $"the name '{name}' is kept for the arena's root object"
                        : $"the name '{name}' is already used on line {first}");
                names[name] = line;
            }
            foreach (var m in _markers) Add(m.Name, m.Line);
            foreach (var o in _objects) Add(o.Name, o.Line);
            // Needs a loop of its own after all names are in, so that a parent may come later in
            // the file. A cell, a start point, a marker or the root will do as parent. Loops of
            // parents pass here and are caught when ArenaBuilder places the objects.
            foreach (var o in _objects)
                if (o.Parent != null && !names.ContainsKey(o.Parent))
                    throw Error(o.ParentLine, $"parent '{o.Parent}' of '{o.Name}' is not an object of this arena");
        }
    }
}
