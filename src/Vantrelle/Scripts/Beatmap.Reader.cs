/*
 * Turns remix text into a Beatmap in one forward pass, without building a tree of JSON values
 * first. A reader serves one text: ReadRoot walks the root object and hands lists to ReadList,
 * which calls back into the entity or tempo change reader for each element. They all share the
 * cursor p, and the value readers leave it just past what they consumed. The list, index, member
 * and channel fields follow the position so that Fail can name the place. Playable ranges are not
 * checked here; that is left to CheckPlayable.
 */
using System.Globalization;
using System.Text;
using Vantrelle.Engine.Core;

namespace Vantrelle;

public partial class Beatmap
{
    /// <summary>Strict JSON reader for the remix layout. Unknown members are skipped; every error says where.</summary>
    private sealed class RemixReader
    {
        /// <summary>
        /// SkipValue calls itself for nested values, so this limit keeps deeply nested unknown
        /// members from exhausting the stack.
        /// </summary>
        private const int MaxDepth = 64;

        private readonly string s;
        /// <summary>
        /// Index of the next unread character, at most s.Length. Fail works out the line and column
        /// from it, so code that has already passed the faulty character moves it back before
        /// failing.
        /// </summary>
        private int p;

        // Datamodels repeat throughout a remix: one string per distinct text.
        private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

        // Where we are, for error messages only.
        private string list = "";
        private int index = -1;
        private string member = "";
        private string channel = "";

        public RemixReader(string text)
        {
            s = text;
            // A leading byte order mark is not JSON whitespace, so SkipWs would stop at it and the
            // opening brace would not be found.
            if (s.Length > 0 && s[0] == '\uFEFF') p = 1;
        }

        /// <summary>
        /// Members may come in any order. An absent one keeps the value a new Beatmap has, and a
        /// repeated one replaces what was read before, lists included.
        /// </summary>
        public Beatmap ReadRoot()
        {
            var map = new Beatmap();
            SkipWs();
            Expect('{');
            if (!TryEndObject())
            {
                do
                {
                    var name = ReadName();
                    if (name.SequenceEqual("bpm"))
                    {
                        member = "bpm";
                        map.bpm = ReadFloat();
                    }
                    else if (name.SequenceEqual("entities"))
                    {
                        member = "entities";
                        map.entities = ReadList("entities", ReadEntity);
                    }
                    else if (name.SequenceEqual("tempoChanges"))
                    {
                        member = "tempoChanges";
                        map.tempoChanges = ReadList("tempoChanges", ReadTempoChange);
                    }
                    else
                    {
                        member = name.ToString();
                        // The depth passed to SkipValue counts the levels already entered: 1 for a
                        // root member, 3 for a member of a list element, 4 inside a colour.
                        SkipValue(1);
                    }
                    member = "";
                } while (NextMember());
            }
            SkipWs();
            // Without this check a complete object followed by more text, such as a second object,
            // would be accepted.
            if (p < s.Length) throw Fail("unexpected text after the remix object");
            return map;
        }

        private List<T> ReadList<T>(string name, Func<T> readItem)
        {
            SkipWs();
            var items = new List<T>();
            // A null list reads as an empty one, unlike a null element inside a list, which is
            // refused below.
            if (TryLiteral("null")) return items;
            Expect('[');
            SkipWs();
            if (Peek() == ']') { p++; return items; }
            // The position switches to the list only once an element is known to follow. Clearing
            // member makes an error read "entities[0].beat" and not "entities[0].entities.beat".
            list = name;
            index = 0;
            member = "";
            while (true)
            {
                SkipWs();
                if (Peek() == 'n') throw Fail("a list element is null");
                items.Add(readItem());
                SkipWs();
                char c = Next();
                if (c == ']') break;
                // Next has already consumed the wrong character; stepping back makes the error
                // point at it.
                if (c != ',') { p--; throw Fail("expected ',' or ']' in the list"); }
                index++;
            }
            list = "";
            index = -1;
            return items;
        }

        /// <summary>
        /// Members absent from the text keep the defaults of a new Entity, which is how the values
        /// left out by AppendEntity come back. Each case sets member before reading, so that a
        /// failed read names its field.
        /// </summary>
        private Entity ReadEntity()
        {
            var e = new Entity();
            SkipWs();
            Expect('{');
            if (TryEndObject()) return e;
            do
            {
                var name = ReadName();
                switch (name)
                {
                    case "beat": member = "beat"; e.beat = ReadFloat(); break;
                    case "track": member = "track"; e.track = ReadInt(); break;
                    // A null text becomes empty here, whereas datamodel below keeps its null.
                    case "valStr": member = "valStr"; e.valStr = ReadString(allowNull: true) ?? ""; break;
                    case "length": member = "length"; e.length = ReadFloat(); break;
                    case "valA": member = "valA"; e.valA = ReadFloat(); break;
                    case "valB": member = "valB"; e.valB = ReadFloat(); break;
                    case "valC": member = "valC"; e.valC = ReadFloat(); break;
                    case "type": member = "type"; e.type = ReadInt(); break;
                    case "ease": member = "ease"; e.ease = ReadEase(); break;
                    case "colorA": member = "colorA"; e.colorA = ReadColor(); break;
                    case "colorB": member = "colorB"; e.colorB = ReadColor(); break;
                    case "colorC": member = "colorC"; e.colorC = ReadColor(); break;
                    case "datamodel": member = "datamodel"; e.datamodel = ReadString(allowNull: true, shared: true); break;
                    default: member = name.ToString(); SkipValue(3); break;
                }
                // Cleared before looking for the separator, so a missing comma is reported against
                // the element and not against the member that was read correctly.
                member = "";
            } while (NextMember());
            return e;
        }

        /// <summary>
        /// Follows the same pattern as ReadEntity. An empty object gives a default TempoChange,
        /// whose values are first judged in CheckPlayable.
        /// </summary>
        private TempoChange ReadTempoChange()
        {
            var tc = new TempoChange();
            SkipWs();
            Expect('{');
            if (TryEndObject()) return tc;
            do
            {
                var name = ReadName();
                switch (name)
                {
                    case "beat": member = "beat"; tc.beat = ReadFloat(); break;
                    case "length": member = "length"; tc.length = ReadFloat(); break;
                    case "tempo": member = "tempo"; tc.tempo = ReadFloat(); break;
                    default: member = name.ToString(); SkipValue(3); break;
                }
                member = "";
            } while (NextMember());
            return tc;
        }

        private Color ReadColor()
        {
            SkipWs();
            if (Peek() == 'n') throw Fail("null does not fit a colour");
            Expect('{');
            // Channels start at zero, alpha too, so {"r":1} gives r = 1 and a = 0, not an opaque
            // red.
            var c = new Color(0f, 0f, 0f, 0f);
            if (TryEndObject()) return c;
            do
            {
                var name = ReadName();
                switch (name)
                {
                    case "r": channel = "r"; c.r = ReadFloat(); break;
                    case "g": channel = "g"; c.g = ReadFloat(); break;
                    case "b": channel = "b"; c.b = ReadFloat(); break;
                    case "a": channel = "a"; c.a = ReadFloat(); break;
                    default: channel = name.ToString(); SkipValue(4); break;
                }
                channel = "";
            } while (NextMember());
            return c;
        }

        private EasingFunction.Ease ReadEase()
        {
            int start = p;
            int v = ReadInt();
            // A cast from int to an enum accepts undefined values, so the range is checked first.
            // The cursor then returns to where the value began, so the error does not point past
            // it.
            if (v < 0 || v > EasingFunction.LastEase)
            {
                p = start;
                throw Fail($"{v} is no easing (0 to {EasingFunction.LastEase})");
            }
            return (EasingFunction.Ease)v;
        }

        // ---- values ----

        private float ReadFloat()
        {
            SkipWs();
            int start = p;
            var token = NumberToken(out bool whole);
            // The minus sign is not counted as a digit: "-1234567" still takes the short path,
            // "12345678" goes to float.Parse. The largest value here, 9,999,999, lies below 2^24,
            // up to which a float holds whole numbers exactly.
            if (whole && token.Length - (token[0] == '-' ? 1 : 0) <= 7)
            {
                // Up to seven digits is exact in a float.
                int v = 0;
                int i = token[0] == '-' ? 1 : 0;
                for (; i < token.Length; i++) v = v * 10 + (token[i] - '0');
                // An int has no negative zero, so "-0" is handled apart to keep its sign.
                return token[0] == '-' ? (v == 0 ? -0f : -v) : v;
            }
            float f = float.Parse(token, NumberStyles.Float, CultureInfo.InvariantCulture);
            // Parsing a number that is too large, such as 1e39, can give infinity instead of an
            // exception, so the result is tested.
            if (!float.IsFinite(f))
            {
                p = start;
                throw Fail($"the number {token.ToString()} is beyond the range of a 32-bit float");
            }
            return f;
        }

        private int ReadInt()
        {
            SkipWs();
            int start = p;
            var token = NumberToken(out bool whole);
            // Nine characters give at most 999,999,999, which fits an int, so the loop cannot
            // overflow. The sign counts towards the nine here, which only sends a few more values
            // the slower way.
            if (whole && token.Length <= 9)
            {
                int v = 0;
                int i = token[0] == '-' ? 1 : 0;
                for (; i < token.Length; i++) v = v * 10 + (token[i] - '0');
                return token[0] == '-' ? -v : v;
            }
            // A double holds every 32-bit integer exactly. Whole values in other forms pass, so
            // "8.0" gives 8 and "1e3" gives 1000, while "1.5" and "2147483648" are refused.
            double d = double.Parse(token, NumberStyles.Float, CultureInfo.InvariantCulture);
            if (d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue)
            {
                p = start;
                throw Fail($"the number {token.ToString()} is not a 32-bit whole number");
            }
            return (int)d;
        }

        /// <summary>A JSON number; NaN, Infinity, null and anything else are not numbers.</summary>
        private ReadOnlySpan<char> NumberToken(out bool whole)
        {
            // Callers skip whitespace first, as the token starts right at the cursor. It contains
            // at least one digit, so they can read token[0] without a length check.
            int start = p;
            whole = true;
            if (p < s.Length && s[p] == '-') p++;
            if (p >= s.Length || !IsDigit(s[p]))
            {
                p = start;
                if (TryPeekLiteral("null")) throw Fail("null does not fit a number field");
                throw Fail("expected a number");
            }
            // JSON allows no leading zeros. For "01" the token ends after the 0, and the 1 then
            // fails the caller's check for a separator.
            if (s[p] == '0') p++;
            else while (p < s.Length && IsDigit(s[p])) p++;
            if (p < s.Length && s[p] == '.')
            {
                whole = false;
                p++;
                if (p >= s.Length || !IsDigit(s[p])) throw Fail("expected a digit after the decimal point");
                while (p < s.Length && IsDigit(s[p])) p++;
            }
            if (p < s.Length && (s[p] == 'e' || s[p] == 'E'))
            {
                whole = false;
                p++;
                if (p < s.Length && (s[p] == '+' || s[p] == '-')) p++;
                if (p >= s.Length || !IsDigit(s[p])) throw Fail("expected a digit in the exponent");
                while (p < s.Length && IsDigit(s[p])) p++;
            }
            return s.AsSpan(start, p - start);
        }

        /// <summary>
        /// A character below '0' becomes a huge unsigned value, so one comparison covers both ends.
        /// Only ASCII digits pass, which the digit arithmetic in ReadFloat and ReadInt relies on.
        /// </summary>
        private static bool IsDigit(char c) => (uint)(c - '0') <= 9;

        private string? ReadString(bool allowNull, bool shared = false)
        {
            SkipWs();
            if (allowNull && TryLiteral("null")) return null;
            if (Peek() != '"') throw Fail("expected a text");
            var span = ReadStringSpan(out string? unescaped);
            // A text with escapes has already been built as a string and is returned as it is,
            // without going through the shared table.
            if (unescaped != null) return unescaped;
            if (!shared || span.Length > 64) return new string(span);
            // Looks up by span, so a datamodel seen before costs no new string.
            var lookup = texts.GetAlternateLookup<ReadOnlySpan<char>>();
            if (lookup.TryGetValue(span, out var known)) return known;
            var text = new string(span);
            texts[text] = text;
            return text;
        }

        /// <summary>
        /// Returns a span to avoid a string for each member name. Escapes are resolved before the
        /// caller compares, so a name written with escapes still matches its field.
        /// </summary>
        private ReadOnlySpan<char> ReadName()
        {
            SkipWs();
            if (Peek() != '"') throw Fail("expected a member name");
            var name = ReadStringSpan(out string? unescaped);
            SkipWs();
            Expect(':');
            return unescaped != null ? unescaped.AsSpan() : name;
        }

        /// <summary>At an opening quote: the text without escapes as a span of the source, else unescaped.</summary>
        private ReadOnlySpan<char> ReadStringSpan(out string? unescaped)
        {
            unescaped = null;
            // Steps over the opening quote without testing it, so callers must have seen it with
            // Peek.
            p++;
            int start = p;
            int rel = s.AsSpan(p).IndexOfAny('"', '\\');
            if (rel < 0) { p = s.Length; throw Fail("a text is not closed"); }
            if (s[p + rel] == '"')
            {
                var plain = s.AsSpan(start, rel);
                // The search above stops only at quotes and backslashes, so control characters
                // need their own pass. The slower path below tests them as it goes.
                CheckControl(start, rel);
                p += rel + 1;
                return plain;
            }
            // An escape was met before the closing quote. The cursor is still at the start of the
            // text, so the loop copies it from the beginning.
            var sb = new StringBuilder();
            while (true)
            {
                if (p >= s.Length) throw Fail("a text is not closed");
                char c = s[p];
                if (c == '"') { p++; break; }
                if (c < ' ') throw Fail("a control character inside a text must be escaped");
                if (c != '\\') { sb.Append(c); p++; continue; }
                p++;
                if (p >= s.Length) throw Fail("a text is not closed");
                char e = s[p++];
                switch (e)
                {
                    case '"': sb.Append('"'); break;
                    case '\\': sb.Append('\\'); break;
                    case '/': sb.Append('/'); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u':
                        // The hex style admits neither sign nor spaces, so four real hex digits
                        // are required. A character beyond 16 bits comes as two escapes, whose
                        // halves are appended in turn and form a surrogate pair.
                        if (p + 4 > s.Length || !int.TryParse(s.AsSpan(p, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
                        {
                            // Two steps back, over the letter and the backslash, put the error at
                            // the start of the escape.
                            p -= 2;
                            throw Fail("a \\u escape needs four hexadecimal digits");
                        }
                        sb.Append((char)code);
                        p += 4;
                        break;
                    default:
                        p -= 2;
                        throw Fail($"unknown escape \\{e}");
                }
            }
            unescaped = sb.ToString();
            return unescaped.AsSpan();
        }

        private void CheckControl(int start, int length)
        {
            var span = s.AsSpan(start, length);
            for (int i = 0; i < span.Length; i++)
                if (span[i] < ' ') { p = start + i; throw Fail("a control character inside a text must be escaped"); }
        }

        // ---- structure ----

        private void SkipValue(int depth)
        {
            if (depth > MaxDepth) throw Fail($"values nested deeper than {MaxDepth}");
            SkipWs();
            char c = Peek();
            switch (c)
            {
                case '{':
                    p++;
                    if (TryEndObject()) return;
                    do
                    {
                        ReadName();
                        SkipValue(depth + 1);
                    } while (NextMember());
                    return;
                case '[':
                    p++;
                    SkipWs();
                    if (Peek() == ']') { p++; return; }
                    while (true)
                    {
                        // After a comma another value must follow: for "[1,]" the call meets ']'
                        // and fails in NumberToken.
                        SkipValue(depth + 1);
                        SkipWs();
                        char n = Next();
                        if (n == ']') return;
                        if (n != ',') { p--; throw Fail("expected ',' or ']' in the list"); }
                    }
                case '"':
                    ReadStringSpan(out _);
                    return;
                case 't':
                    if (!TryLiteral("true")) throw Fail("expected a JSON value");
                    return;
                case 'f':
                    if (!TryLiteral("false")) throw Fail("expected a JSON value");
                    return;
                case 'n':
                    if (!TryLiteral("null")) throw Fail("expected a JSON value");
                    return;
                default:
                    NumberToken(out _);
                    return;
            }
        }

        /// <summary>After '{': true (and consumed) when the object is empty.</summary>
        private bool TryEndObject()
        {
            SkipWs();
            // Callers test for the closing brace only right after the opening one. After a comma
            // ReadName demands a quote, so {"beat":1,} is refused.
            if (Peek() != '}') return false;
            p++;
            return true;
        }

        /// <summary>After a member's value: true at ',', false at the closing '}'.</summary>
        private bool NextMember()
        {
            SkipWs();
            char c = Next();
            if (c == ',') return true;
            if (c == '}') return false;
            p--;
            throw Fail("expected ',' or '}' after a member");
        }

        private void SkipWs()
        {
            // Just the four characters JSON counts as whitespace; char.IsWhiteSpace would also let
            // through others, such as the no-break space.
            while (p < s.Length)
            {
                char c = s[p];
                if (c == ' ' || c == '\n' || c == '\r' || c == '\t') p++;
                else break;
            }
        }

        /// <summary>
        /// The zero character at the end matches no expected token, so callers can compare without
        /// a bounds check.
        /// </summary>
        private char Peek() => p < s.Length ? s[p] : '\0';

        private char Next()
        {
            if (p >= s.Length) throw Fail("the text ends too early");
            return s[p++];
        }

        private void Expect(char c)
        {
            SkipWs();
            if (p >= s.Length) throw Fail($"the text ends where '{c}' was expected");
            if (s[p] != c) throw Fail($"expected '{c}'");
            p++;
        }

        /// <summary>
        /// Compares in place without cutting a substring. Where fewer characters remain than the
        /// literal has, the result is simply no match.
        /// </summary>
        private bool TryPeekLiteral(string lit) => string.CompareOrdinal(s, p, lit, 0, lit.Length) == 0;

        private bool TryLiteral(string lit)
        {
            if (!TryPeekLiteral(lit)) return false;
            p += lit.Length;
            return true;
        }

        private BeatmapFormatException Fail(string problem)
        {
            int line = 1, col = 1;
            int end = Math.Min(p, s.Length);
            for (int i = 0; i < end; i++)
            {
                if (s[i] == '\n') { line++; col = 1; }
                else col++;
            }
            // Messages that already say the text ends are left alone, so the remark is not
            // doubled.
            if (p >= s.Length && !problem.Contains("ends")) problem += " (the text ends here)";
            return new BeatmapFormatException(problem, line, col, PathHere());
        }

        /// <summary>
        /// Joins the parts that are set: "bpm" at the root, "entities[3].colorA.r" inside a colour,
        /// and an empty path when the fault lies between root members.
        /// </summary>
        private string PathHere()
        {
            var sb = new StringBuilder();
            if (list.Length > 0) sb.Append(list).Append('[').Append(index).Append(']');
            if (member.Length > 0)
            {
                if (sb.Length > 0) sb.Append('.');
                sb.Append(member);
            }
            if (channel.Length > 0) sb.Append('.').Append(channel);
            return sb.ToString();
        }
    }
}
