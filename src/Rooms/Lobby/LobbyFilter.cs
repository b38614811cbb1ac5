/*
 * Turns the filter text of a lobby query into a tree of conditions and tests rooms against it.
 * Parse runs in two passes: Tokenizer.Read cuts the text into a token list closed by an End token,
 * then Parser walks that list by recursive descent and builds Node and Operand objects. Matches
 * evaluates the finished tree against one room's properties, using three-valued logic in which
 * null means unknown. The tree holds no state that changes after parsing, so one filter can be
 * matched against many rooms. Syntax problems surface only while parsing, as LobbyFilterException.
 */
using System.Globalization;
using Cellblast.Rooms.Protocol;

namespace Cellblast.Rooms.Lobby;

/// <summary>A parsed room filter of a SQL lobby: comparisons (=, ==, &lt;&gt;, !=, &lt;, &lt;=, &gt;, &gt;=),
/// [NOT] BETWEEN .. AND .., AND, OR, NOT and parentheses over property names and number literals (an optional
/// minus sign, then digits, optionally a decimal part). Keywords are case-insensitive.
/// The text is only ever turned into this tree and evaluated on numbers; it is never passed on anywhere.</summary>
public sealed class LobbyFilter
{
    private const int MaxDepth = 32;
    /// <summary>
    /// Null stands for the filter without conditions, which Matches accepts before looking at any
    /// property.
    /// </summary>
    private readonly Node? _root;

    private LobbyFilter(Node? root) => _root = root;

    /// <summary>A filter that lets every room through.</summary>
    public static readonly LobbyFilter All = new(null);

    /// <summary>Parses <paramref name="text"/>; empty or blank text gives <see cref="All"/>.
    /// Throws <see cref="LobbyFilterException"/> naming the first problem.</summary>
    public static LobbyFilter Parse(string text)
    {
        // Checked before tokenizing, so the limit bounds the token list and also the tree, whose
        // left side grows with every chained AND or OR.
        if (text.Length > ProtocolLimits.MaxFilterLength)
            throw new LobbyFilterException($"filter longer than {ProtocolLimits.MaxFilterLength} characters");
        var tokens = Tokenizer.Read(text);
        // Blank text yields just the End token, and the parser would reject that as a missing
        // operand.
        if (tokens.Count == 1) return All;
        var parser = new Parser(tokens);
        var root = parser.ParseOr(0);
        // Refuses leftovers after a complete condition: in "a = 1 b" or "a = 1)" ParseOr stops
        // early, and without this check the rest would be silently ignored.
        parser.Expect(TokenKind.End);
        return new LobbyFilter(root);
    }

    /// <summary>Whether a room with these lobby-listed properties passes. A property that is missing or not a
    /// number makes its comparison unknown, and a room passes only when the whole filter is true.</summary>
    public bool Matches(IReadOnlyDictionary<string, object?> properties) => _root == null || _root.Evaluate(properties) == true;

    /// <summary>
    /// Widens the listed numeric types to double so that properties and literals compare on one
    /// scale. Anything else, a string or a bool included, gives null and so makes the comparison
    /// unknown.
    /// </summary>
    internal static double? NumberOf(object? value) => value switch
    {
        int i => i,
        long l => l,
        byte b => b,
        float f => f,
        _ => null,
    };

    private abstract class Node
    {
        /// <summary>
        /// True, false, or null when a value needed for the answer is missing or not a number.
        /// </summary>
        public abstract bool? Evaluate(IReadOnlyDictionary<string, object?> p);
    }

    private abstract class Operand
    {
        public abstract double? Value(IReadOnlyDictionary<string, object?> p);
    }

    private sealed class Literal(double value) : Operand
    {
        public override double? Value(IReadOnlyDictionary<string, object?> p) => value;
    }

    private sealed class Property(string name) : Operand
    {
        public override double? Value(IReadOnlyDictionary<string, object?> p) =>
            p.TryGetValue(name, out var v) ? NumberOf(v) : null;
    }

    private sealed class Compare(Operand left, TokenKind op, Operand right) : Node
    {
        public override bool? Evaluate(IReadOnlyDictionary<string, object?> p)
        {
            var a = left.Value(p);
            var b = right.Value(p);
            // Needed because C# comparisons on a null operand return a plain bool: null < 5 would
            // be false, and a surrounding NOT would turn that into true.
            if (a == null || b == null) return null;
            return op switch
            {
                TokenKind.Equal => a == b,
                TokenKind.NotEqual => a != b,
                TokenKind.Less => a < b,
                TokenKind.LessEqual => a <= b,
                TokenKind.Greater => a > b,
                _ => a >= b,
            };
        }
    }

    /// <summary>
    /// Both ends are included, so 5 passes BETWEEN 5 AND 9. The bounds are not swapped: with low
    /// above high no value passes.
    /// </summary>
    private sealed class Between(Operand value, Operand low, Operand high) : Node
    {
        public override bool? Evaluate(IReadOnlyDictionary<string, object?> p)
        {
            var v = value.Value(p);
            var lo = low.Value(p);
            var hi = high.Value(p);
            if (v == null || lo == null || hi == null) return null;
            return v >= lo && v <= hi;
        }
    }

    private sealed class Not(Node inner) : Node
    {
        /// <summary>
        /// Negating null gives null, so NOT level &gt; 5 does not let through a room that has no
        /// level.
        /// </summary>
        public override bool? Evaluate(IReadOnlyDictionary<string, object?> p) => !inner.Evaluate(p);
    }

    /// <summary>
    /// False outweighs unknown: with level missing and mode 2, "level &gt; 5 AND mode = 1" is
    /// false, while "level &gt; 5 AND mode = 2" is unknown.
    /// </summary>
    private sealed class And(Node left, Node right) : Node
    {
        public override bool? Evaluate(IReadOnlyDictionary<string, object?> p)
        {
            var a = left.Evaluate(p);
            if (a == false) return false;
            var b = right.Evaluate(p);
            if (b == false) return false;
            return a == true && b == true ? true : null;
        }
    }

    /// <summary>
    /// True outweighs unknown: with level missing, "level &gt; 5 OR mode = 2" still passes a room
    /// whose mode is 2. It is false only when both sides are false.
    /// </summary>
    private sealed class Or(Node left, Node right) : Node
    {
        public override bool? Evaluate(IReadOnlyDictionary<string, object?> p)
        {
            var a = left.Evaluate(p);
            if (a == true) return true;
            var b = right.Evaluate(p);
            if (b == true) return true;
            return a == false && b == false ? false : null;
        }
    }

    /// <summary>
    /// Expect puts these member names into its error messages, so renaming one changes the text a
    /// caller sees.
    /// </summary>
    private enum TokenKind
    {
        End, Number, Name, LeftParen, RightParen,
        Equal, NotEqual, Less, LessEqual, Greater, GreaterEqual,
        And, Or, Not, Between,
    }

    /// <summary>
    /// Text keeps the spelling of the filter, and Position is the zero-based index of its first
    /// character, used in error messages.
    /// </summary>
    private readonly record struct Token(TokenKind Kind, string Text, int Position);

    private static class Tokenizer
    {
        public static List<Token> Read(string text)
        {
            var tokens = new List<Token>();
            var i = 0;
            while (i < text.Length)
            {
                var c = text[i];
                if (char.IsWhiteSpace(c)) { i++; continue; }
                var start = i;
                if (c == '(') { tokens.Add(new(TokenKind.LeftParen, "(", i++)); continue; }
                if (c == ')') { tokens.Add(new(TokenKind.RightParen, ")", i++)); continue; }
                if (c is '=' or '<' or '>' or '!')
                {
                    // Two-character operators are tried first, otherwise "<=" would be read as "<"
                    // followed by "=". At the last character the empty string matches none of them
                    // and the single-character case decides.
                    var two = i + 1 < text.Length ? text.Substring(i, 2) : "";
                    TokenKind? kind = two switch
                    {
                        "==" => TokenKind.Equal,
                        "<>" or "!=" => TokenKind.NotEqual,
                        "<=" => TokenKind.LessEqual,
                        ">=" => TokenKind.GreaterEqual,
                        _ => null,
                    };
                    if (kind != null) { tokens.Add(new(kind.Value, two, i)); i += 2; continue; }
                    kind = c switch
                    {
                        '=' => TokenKind.Equal,
                        '<' => TokenKind.Less,
                        '>' => TokenKind.Greater,
                        _ => throw new LobbyFilterException($"unexpected '!' at {i}"),
                    };
                    tokens.Add(new(kind.Value, c.ToString(), i++));
                    continue;
                }
                // A minus sign always belongs to a number, as there is no arithmetic: "level > -5"
                // parses, while "5-3" becomes the two numbers 5 and -3, which the parser then
                // refuses.
                if (c == '-' || char.IsAsciiDigit(c))
                {
                    i++;
                    while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
                    if (i < text.Length && text[i] == '.')
                    {
                        i++;
                        var fractionStart = i;
                        while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
                        if (i == fractionStart) throw new LobbyFilterException($"bad number at {start}");
                    }
                    var number = text[start..i];
                    if (number == "-" || number.Length > 24) throw new LobbyFilterException($"bad number at {start}");
                    // Keeps "12abc" from splitting into a number and a name; it also rules out
                    // exponents such as "1e5".
                    if (i < text.Length && (char.IsAsciiLetter(text[i]) || text[i] == '_'))
                        throw new LobbyFilterException($"bad number at {start}");
                    tokens.Add(new(TokenKind.Number, number, start));
                    continue;
                }
                if (char.IsAsciiLetter(c) || c == '_')
                {
                    while (i < text.Length && (char.IsAsciiLetterOrDigit(text[i]) || text[i] == '_')) i++;
                    var word = text[start..i];
                    // Only whole words count as keywords, so "android" stays a name, but a
                    // property called "and" or "not" cannot be used in a filter.
                    var kind = word.ToUpperInvariant() switch
                    {
                        "AND" => TokenKind.And,
                        "OR" => TokenKind.Or,
                        "NOT" => TokenKind.Not,
                        "BETWEEN" => TokenKind.Between,
                        _ => TokenKind.Name,
                    };
                    tokens.Add(new(kind, word, start));
                    continue;
                }
                throw new LobbyFilterException($"unexpected character '{c}' at {i}");
            }
            // Lets the parser look at the current token without a bounds check, since it moves
            // past End only in the final Expect of Parse.
            tokens.Add(new(TokenKind.End, "", text.Length));
            return tokens;
        }
    }

    /// <summary>
    /// One method per level of precedence, loosest first: OR, AND, NOT or parentheses, then a
    /// comparison. Each starts at the current token and leaves _next just behind what it consumed.
    /// </summary>
    private sealed class Parser(List<Token> tokens)
    {
        private int _next;

        private Token Peek => tokens[_next];

        public Token Expect(TokenKind kind)
        {
            var t = tokens[_next];
            if (t.Kind != kind) throw Unexpected(t, kind.ToString());
            _next++;
            return t;
        }

        private static LobbyFilterException Unexpected(Token t, string wanted) =>
            new(t.Kind == TokenKind.End
                ? $"filter ends where {wanted} was expected"
                : $"unexpected '{t.Text}' at {t.Position}, expected {wanted}");

        /// <summary>
        /// Depth grows by one for each NOT or opening parenthesis, which limits the parser's
        /// recursion: 32 nested parentheses pass, a 33rd throws. Chains of AND and OR are read in
        /// loops and add nothing.
        /// </summary>
        private static void CheckDepth(int depth)
        {
            if (depth > MaxDepth) throw new LobbyFilterException("filter nested too deep");
        }

        /// <summary>
        /// Because each side is read by ParseAnd, "a = 1 OR b = 2 AND c = 3" groups as a = 1 OR (b
        /// = 2 AND c = 3).
        /// </summary>
        public Node ParseOr(int depth)
        {
            CheckDepth(depth);
            var left = ParseAnd(depth);
            while (Peek.Kind == TokenKind.Or)
            {
                _next++;
                left = new Or(left, ParseAnd(depth));
            }
            return left;
        }

        private Node ParseAnd(int depth)
        {
            var left = ParseNot(depth);
            while (Peek.Kind == TokenKind.And)
            {
                _next++;
                left = new And(left, ParseNot(depth));
            }
            return left;
        }

        /// <summary>
        /// NOT takes only the condition right behind it: "NOT a = 1 AND b = 2" means (NOT a = 1)
        /// AND b = 2.
        /// </summary>
        private Node ParseNot(int depth)
        {
            CheckDepth(depth);
            if (Peek.Kind == TokenKind.Not)
            {
                _next++;
                return new Not(ParseNot(depth + 1));
            }
            // Parentheses enclose whole conditions, not operands, so "(level) > 5" is refused.
            if (Peek.Kind == TokenKind.LeftParen)
            {
                _next++;
                var inner = ParseOr(depth + 1);
                Expect(TokenKind.RightParen);
                return inner;
            }
            return ParseComparison();
        }

        /// <summary>
        /// Either side may be a name or a number, so "5 &lt; level" and "a = b" are valid, but a
        /// name on its own is not a condition.
        /// </summary>
        private Node ParseComparison()
        {
            var left = ParseOperand();
            var t = Peek;
            switch (t.Kind)
            {
                case TokenKind.Equal or TokenKind.NotEqual or TokenKind.Less or TokenKind.LessEqual
                    or TokenKind.Greater or TokenKind.GreaterEqual:
                    _next++;
                    return new Compare(left, t.Kind, ParseOperand());
                case TokenKind.Between:
                    _next++;
                    return ParseBetweenRest(left);
                // Handles NOT placed after the operand, as in "level NOT BETWEEN 1 AND 5". Looking
                // one token ahead stays in range because a NOT token is followed at least by End.
                case TokenKind.Not when tokens[_next + 1].Kind == TokenKind.Between:
                    _next += 2;
                    return new Not(ParseBetweenRest(left));
                default:
                    throw Unexpected(t, "a comparison");
            }
        }

        private Node ParseBetweenRest(Operand value)
        {
            var low = ParseOperand();
            // This AND is consumed here as part of the range, so in "level BETWEEN 1 AND 5 AND
            // mode = 2" ParseAnd sees only the second one.
            Expect(TokenKind.And);
            return new Between(value, low, ParseOperand());
        }

        private Operand ParseOperand()
        {
            var t = Peek;
            switch (t.Kind)
            {
                case TokenKind.Number:
                    _next++;
                    // The invariant culture keeps "1.5" one and a half on machines whose locale
                    // uses a decimal comma.
                    return new Literal(double.Parse(t.Text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint,
                        CultureInfo.InvariantCulture));
                case TokenKind.Name:
                    if (t.Text.Length > ProtocolLimits.MaxNameLength) throw new LobbyFilterException("property name too long");
                    _next++;
                    return new Property(t.Text);
                default:
                    throw Unexpected(t, "a property name or a number");
            }
        }
    }
}

/// <summary>A room filter that does not parse; the message names the first problem.</summary>
public sealed class LobbyFilterException(string message) : Exception(message);
