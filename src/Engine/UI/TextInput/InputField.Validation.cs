/*
 * Decides which typed or assigned characters may enter the field. Filter passes each rune to
 * Validate with the text already kept before it, so earlier verdicts shape later ones, and null
 * drops just that rune. The returned rune may differ from the typed one, so it is the result that
 * must be inserted.
 */
using System.Text;

namespace Engine.UI.TextInput;

public sealed partial class InputField
{
    private const string EmailSpecials = "!#$%&'*+-/=?^_`{|}~";

    /// <summary>
    /// The character to insert for <paramref name="c"/> typed between <paramref name="before"/> and
    /// <paramref name="after"/>, or null when the content type refuses it.
    /// </summary>
    private Rune? Validate(string before, string after, Rune c)
    {
        // Line breaks survive this check in multi-line fields, but the number, name and email
        // cases below still refuse them.
        if (Rune.IsControl(c) && !(multiLine && c.Value == '\n')) return null;
        bool ascii = c.IsAscii;
        bool digit = ascii && Rune.IsDigit(c);
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                // Nothing may precede the minus: 4 typed at the start of "-5" would give "4-5".
                if (digit) return before.Length == 0 && after.StartsWith('-') ? null : c;
                return c.Value == '-' && before.Length == 0 && !after.Contains('-') ? c : null;
            case ContentType.DecimalNumber:
                if (digit) return before.Length == 0 && after.StartsWith('-') ? null : c;
                if (c.Value == '-') return before.Length == 0 && !after.Contains('-') ? c : null;
                // A comma is stored as a point, so "1,5" becomes "1.5"; any further separator is
                // refused.
                if (c.Value is '.' or ',') return (before + after).IndexOfAny(['.', ',']) < 0 ? new Rune('.') : null;
                return null;
            case ContentType.Alphanumeric:
                return ascii && Rune.IsLetterOrDigit(c) ? c : null;
            case ContentType.Name:
                return Name(before, c);
            case ContentType.EmailAddress:
                if (ascii && Rune.IsLetterOrDigit(c) || EmailSpecials.Contains((char)c.Value)) return c;
                if (c.Value == '@') return (before + after).Contains('@') ? null : c;
                if (c.Value == '.') return before.EndsWith('.') || after.StartsWith('.') ? null : c;
                return null;
            default:
                return c;
        }
    }

    // Letters, one space between words, one apostrophe; each word starts with a capital.
    private static Rune? Name(string before, Rune c)
    {
        // Empty text counts as a word start. An apostrophe doesn't start one, so "o'NEIL" becomes
        // "O'neil".
        char last = before.Length > 0 ? before[^1] : ' ';
        if (Rune.IsLetter(c)) return last is ' ' ? Rune.ToUpperInvariant(c) : Rune.ToLowerInvariant(c);
        if (c.Value == ' ') return before.Length > 0 && last is not ' ' and not '\'' ? c : null;
        if (c.Value == '\'') return before.Length > 0 && last is not ' ' && !before.Contains('\'') ? c : null;
        return null;
    }
}
