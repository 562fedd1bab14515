using System.Globalization;
using System.Text;

namespace Brindle.Desktop;

/// <summary>
/// The name a player signs in with. It is only ever shown and stored as data: control characters, direction
/// marks and other invisible formatting are dropped, runs of spaces become one, and it is cut to
/// <see cref="MaxLength"/> letters.
/// </summary>
public static class ProfileName
{
    public const int MaxLength = 20;

    /// <summary>The name as it will be kept, or null when nothing printable is left of it.</summary>
    public static string? Clean(string? raw)
    {
        if (string.IsNullOrEmpty(raw))
        {
            return null;
        }

        var text = new StringBuilder(raw.Length);
        var lastWasSpace = true;
        foreach (var rune in Composed(raw).EnumerateRunes())
        {
            if (rune == Rune.ReplacementChar)
            {
                continue; // half of a broken pair
            }


            if (Rune.IsWhiteSpace(rune))
            {
                if (!lastWasSpace)
                {
                    text.Append(' ');
                }

                lastWasSpace = true;
                continue;
            }

            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
                or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned)
            {
                continue;
            }

            text.Append(rune.ToString());
            lastWasSpace = false;
        }

        var cleaned = text.ToString().Trim();
        if (cleaned.Length == 0)
        {
            return null;
        }

        // Cut by letters as the eye sees them, so an accent is never cut off its letter.
        var letters = StringInfo.GetTextElementEnumerator(cleaned);
        var count = 0;
        var end = cleaned.Length;
        while (letters.MoveNext())
        {
            if (count++ == MaxLength)
            {
                end = letters.ElementIndex;
                break;
            }
        }

        return cleaned[..end].TrimEnd();
    }

    /// <summary>Accented letters as one character each; a text with broken pairs stays as it is.</summary>
    private static string Composed(string raw)
    {
        try
        {
            return raw.Normalize(NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            return raw;
        }
    }
}
