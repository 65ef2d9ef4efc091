/*
 * Turns JSON text into a tree of JsonNode by recursive descent. Read is the way in: it makes a
 * reader, and ReadValue picks a method by the first character, with ReadObject and ReadArray
 * calling back into ReadValue for their entries. These methods share the cursor pos, which stands
 * on a token's first character when its method starts and just past its last when it returns.
 * Finished children wait on the stacks in Gathered until their container closes. Errors are built
 * by Fault from the current pos, so pos has to be on the offending place first.
 */
using System.Buffers;
using System.Globalization;

namespace Engine.Json;

/// <summary>
/// Reads JSON text into nodes in one pass over its characters: white space and comments skipped, trailing commas
/// allowed, nesting up to <see cref="MaxDepth"/>. Containers are gathered on a shared stack and get arrays of their
/// exact size; member names repeated through a document share one string.
/// </summary>
internal ref struct JsonTextReader
{
    /// <summary>
    /// Bounds the recursion through ReadValue, so that deep nesting ends in a JsonParseException
    /// and not in a stack overflow, which .NET code cannot catch. The 256th open container is
    /// accepted, the 257th faults.
    /// </summary>
    public const int MaxDepth = 256;
    private const int MaxSharedNameLength = 64;
    /// <summary>
    /// Must stay a power of two: Name masks the hash with this value minus one, and 1023 keeps
    /// exactly the low ten bits.
    /// </summary>
    private const int SharedNameSlots = 1024;

    // The characters that end the plain run of a string: its quote, an escape, a control character.
    private static readonly SearchValues<char> stringStops = SearchValues.Create(
        "\"\\\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000A\u000B\u000C\u000D\u000E\u000F" +
        "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F");

    private readonly ReadOnlySpan<char> text;
    private readonly Gathered gathered;
    private int pos;
    private int depth;

    private JsonTextReader(ReadOnlySpan<char> text)
    {
        this.text = text;
        gathered = new Gathered();
    }

    public static JsonNode Read(ReadOnlySpan<char> text)
    {
        var reader = new JsonTextReader(text);
        reader.SkipSpace();
        // Tested after SkipSpace, so text made of nothing but white space and comments counts as
        // empty too.
        if (reader.pos == text.Length) throw new JsonParseException("JSON text is empty");
        var node = reader.ReadValue();
        reader.SkipSpace();
        // One value per text: "1 2" faults here, with pos on the 2.
        if (reader.pos < text.Length) throw reader.Fault("unexpected data after the JSON value");
        return node;
    }

    /// <summary>
    /// The '\0' given at the end matches none of the characters callers look for, which spares them
    /// a bounds check. A real U+0000 in the text looks the same, so code that must tell them apart
    /// compares pos with text.Length.
    /// </summary>
    private readonly char Peek() => pos < text.Length ? text[pos] : '\0';

    private JsonNode ReadValue()
    {
        SkipSpace();
        if (pos == text.Length) throw Fault("expected a value, found the end of the text");
        char c = text[pos];
        switch (c)
        {
            case '{': return ReadObject();
            case '[': return ReadArray();
            // Copied at once, because the span may lie in the shared buffer that the next escaped
            // string overwrites.
            case '"': return new JsonNode(new string(ReadString()));
            case 't': ReadWord("true"); return JsonNode.ParsedTrue;
            case 'f': ReadWord("false"); return JsonNode.ParsedFalse;
            case 'n': ReadWord("null"); return new JsonNode();
            default:
                if (c == '-' || char.IsAsciiDigit(c)) return ReadNumber();
                throw Fault($"expected a value, found '{c}'");
        }
    }

    private JsonNode ReadObject()
    {
        Enter();
        // Marks where this object's members start on the shared stack. Nested objects push above
        // the mark and pop back to their own before this one goes on: in {"a":1,"b":{"c":2}} the
        // inner mark is 1, c sits at index 1 and is popped, and then b takes index 1.
        int first = gathered.MemberCount;
        SkipSpace();
        if (Peek() == '}') pos++;
        else
        {
            while (true)
            {
                SkipSpace();
                if (Peek() != '"') throw Fault("expected a member name in double quotes");
                // The name has to become a string before ReadValue runs, since an escaped string
                // in the value would overwrite its characters.
                string name = gathered.Name(ReadString());
                SkipSpace();
                if (Peek() != ':') throw Fault("expected ':' after a member name");
                pos++;
                // ReadValue is evaluated before the push, so whatever the value gathered has
                // already been popped. Repeated names are pushed as separate members, in text
                // order.
                gathered.PushMember(name, ReadValue());
                if (EndOfList('}')) break;
            }
        }
        depth--;
        return JsonNode.FromParsed(gathered.PopMembers(first));
    }

    private JsonNode ReadArray()
    {
        Enter();
        int first = gathered.ElementCount;
        SkipSpace();
        if (Peek() == ']') pos++;
        else
        {
            // The empty array is dealt with above, so an entry is required here and "[,1]" faults
            // in ReadValue.
            do gathered.PushElement(ReadValue());
            while (!EndOfList(']'));
        }
        depth--;
        return JsonNode.FromParsed(gathered.PopElements(first));
    }

    // After an entry: true at the closing bracket (a trailing comma before it is allowed), false after a comma.
    private bool EndOfList(char close)
    {
        SkipSpace();
        char c = Peek();
        if (c == close)
        {
            pos++;
            return true;
        }
        if (c != ',') throw Fault(pos == text.Length ? $"expected ',' or '{close}', found the end of the text" : $"expected ',' or '{close}', found '{c}'");
        pos++;
        SkipSpace();
        // In "[1,]" the bracket after the comma closes the list. In "[1,,]" this returns false and
        // ReadValue faults on the second comma.
        if (Peek() != close) return false;
        pos++;
        return true;
    }

    private void Enter()
    {
        // Checked before pos moves, so the fault points at the bracket that went too deep.
        if (++depth > MaxDepth) throw Fault($"nesting is deeper than {MaxDepth} levels");
        pos++;
    }

    // The string's characters, without its quotes and with escapes decoded; valid until the next string is read.
    private ReadOnlySpan<char> ReadString()
    {
        // Plain strings are returned as a slice of the text without copying: for "ab" at position
        // 0, start is 1, stop is 2 and pos ends at 4. An escape, a control character or a missing
        // quote sends the string to ReadEscapedString, which begins again from start.
        int start = ++pos;
        int stop = text[pos..].IndexOfAny(stringStops);
        if (stop >= 0 && text[pos + stop] == '"')
        {
            pos += stop + 1;
            return text.Slice(start, stop);
        }
        return ReadEscapedString(start);
    }

    private ReadOnlySpan<char> ReadEscapedString(int start)
    {
        var buffer = gathered.Chars;
        buffer.Clear();
        pos = start;
        while (true)
        {
            // Each turn copies the plain run up to the next stop character, then deals with that
            // character: a quote ends the string, a backslash adds one decoded character, anything
            // else faults.
            int stop = text[pos..].IndexOfAny(stringStops);
            if (stop < 0)
            {
                pos = text.Length;
                throw Fault("a string is not closed");
            }
            buffer.Append(text.Slice(pos, stop));
            pos += stop;
            char c = text[pos++];
            if (c == '"') return buffer.Span;
            if (c != '\\')
            {
                // Steps back onto the control character so that Fault reports its column.
                pos--;
                throw Fault($"control character U+{(int)c:X4} inside a string");
            }
            buffer.Append(ReadEscape());
        }
    }

    private char ReadEscape()
    {
        char e = Peek();
        pos++;
        switch (e)
        {
            case '"': return '"';
            case '\\': return '\\';
            case '/': return '/';
            case 'b': return '\b';
            case 'f': return '\f';
            case 'n': return '\n';
            case 'r': return '\r';
            case 't': return '\t';
            case 'u':
                // The length test comes first because Slice throws past the end. AllowHexSpecifier
                // alone permits no sign, white space or 0x prefix; 0041 gives 'A'.
                if (pos + 4 <= text.Length && ushort.TryParse(text.Slice(pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code))
                {
                    pos += 4;
                    return (char)code;
                }
                // Back over the letter and the backslash, so the fault points at the start of the
                // escape.
                pos -= 2;
                throw Fault("\\u must be followed by four hexadecimal digits");
            default:
                pos -= 2;
                throw Fault($"unknown escape '\\{e}' in a string");
        }
    }

    private JsonNode ReadNumber()
    {
        int start = pos;
        bool negative = Peek() == '-';
        if (negative) pos++;
        if (!char.IsAsciiDigit(Peek())) throw Fault("expected a digit");
        long whole = 0;
        int digits = 0;
        // A leading zero stands alone: in "012" the number ends after the 0 and the caller faults
        // on the 1.
        if (Peek() == '0') pos++;
        else
        {
            for (; char.IsAsciiDigit(Peek()); pos++, digits++) whole = whole * 10 + (text[pos] - '0');
        }
        bool integral = true;
        if (Peek() == '.')
        {
            integral = false;
            pos++;
            SkipDigits();
        }
        if (Peek() is 'e' or 'E')
        {
            integral = false;
            pos++;
            if (Peek() is '+' or '-') pos++;
            SkipDigits();
        }
        var span = text[start..pos];
        // Any 18 digits fit in a long, so whole is exact here. With more digits it may have
        // overflowed, and the text is parsed again below.
        if (integral && digits <= 18)
        {
            return JsonNode.FromParsed(negative ? -whole : whole);
        }
        // Integers of 19 or more digits stay exact while they fit: 9223372036854775807 is a long,
        // 9223372036854775808 becomes a double. A fraction or exponent gives a double even for
        // whole values such as 1e3.
        if (integral && long.TryParse(span, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long big)) return new JsonNode(big);
        return new JsonNode(double.Parse(span, NumberStyles.Float, CultureInfo.InvariantCulture));
    }

    private void SkipDigits()
    {
        // At least one digit is required, which makes "1." and "1e" fault.
        if (!char.IsAsciiDigit(Peek())) throw Fault("expected a digit");
        while (char.IsAsciiDigit(Peek())) pos++;
    }

    private void ReadWord(string word)
    {
        if (!text[pos..].StartsWith(word, StringComparison.Ordinal)) throw Fault($"expected {word}");
        pos += word.Length;
        // Keeps a longer word such as "nullable" from being taken for null with letters left over.
        if (char.IsAsciiLetterOrDigit(Peek())) throw Fault($"expected {word}");
    }

    private void SkipSpace()
    {
        while (pos < text.Length)
        {
            char c = text[pos];
            if (c is ' ' or '\n' or '\r' or '\t') pos++;
            else if (c == '/') SkipComment();
            else return;
        }
    }

    private void SkipComment()
    {
        var rest = text[pos..];
        if (rest.StartsWith("//"))
        {
            // A line comment may also be ended by the end of the text; a block comment may not.
            int end = rest.IndexOf('\n');
            pos = end < 0 ? text.Length : pos + end + 1;
        }
        else if (rest.StartsWith("/*"))
        {
            int end = rest[2..].IndexOf("*/");
            if (end < 0) throw Fault("a comment is not closed");
            pos += end + 4;
        }
        else throw Fault("expected a comment after '/'");
    }

    private readonly JsonParseException Fault(string what)
    {
        var before = text[..Math.Min(pos, text.Length)];
        int line = before.Count('\n') + 1;
        int column = before.Length - before.LastIndexOf('\n');
        return new JsonParseException($"Invalid JSON at line {line}, column {column}: {what}");
    }

    /// <summary>The entries of the containers still open, the text of an escaped string, the names seen so far.</summary>
    private sealed class Gathered
    {
        private KeyValuePair<string, JsonNode>[] members = new KeyValuePair<string, JsonNode>[32];
        private JsonNode[] elements = new JsonNode[32];
        // A cache rather than a set: a name whose slot another one took is simply made again.
        private readonly string?[] names = new string?[SharedNameSlots];

        public int MemberCount { get; private set; }
        public int ElementCount { get; private set; }
        public CharBuffer Chars { get; } = new();

        public string Name(ReadOnlySpan<char> name)
        {
            if (name.Length > MaxSharedNameLength) return new string(name);
            // The hash merely picks a slot; the full comparison below decides whether the name is
            // the same, so a collision costs a new string and never gives a wrong name.
            int slot = string.GetHashCode(name) & (SharedNameSlots - 1);
            var known = names[slot];
            if (known is not null && name.SequenceEqual(known)) return known;
            return names[slot] = new string(name);
        }

        public void PushMember(string name, JsonNode value)
        {
            if (MemberCount == members.Length) Array.Resize(ref members, members.Length * 2);
            members[MemberCount++] = new(name, value);
        }

        public void PushElement(JsonNode value)
        {
            if (ElementCount == elements.Length) Array.Resize(ref elements, elements.Length * 2);
            elements[ElementCount++] = value;
        }

        public KeyValuePair<string, JsonNode>[] PopMembers(int first)
        {
            int count = MemberCount - first;
            var result = new KeyValuePair<string, JsonNode>[count];
            Array.Copy(members, first, result, 0, count);
            // Drops the references, so the reused stack does not hold on to nodes already handed
            // over.
            Array.Clear(members, first, count);
            MemberCount = first;
            return result;
        }

        public JsonNode[] PopElements(int first)
        {
            int count = ElementCount - first;
            var result = new JsonNode[count];
            Array.Copy(elements, first, result, 0, count);
            Array.Clear(elements, first, count);
            ElementCount = first;
            return result;
        }
    }

    /// <summary>A growable run of characters, reused for every escaped string.</summary>
    private sealed class CharBuffer
    {
        private char[] chars = new char[256];
        private int length;

        public ReadOnlySpan<char> Span => chars.AsSpan(0, length);

        public void Clear() => length = 0;

        public void Append(char c)
        {
            if (length == chars.Length) Array.Resize(ref chars, chars.Length * 2);
            chars[length++] = c;
        }

        public void Append(ReadOnlySpan<char> run)
        {
            // A long run can need more than a doubling: 200 characters held plus 1000 new ones in
            // an array of 256 give 1200, not 512.
            if (length + run.Length > chars.Length) Array.Resize(ref chars, Math.Max(chars.Length * 2, length + run.Length));
            run.CopyTo(chars.AsSpan(length));
            length += run.Length;
        }
    }
}
