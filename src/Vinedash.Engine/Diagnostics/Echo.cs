using System.Globalization;
using System.Text;

namespace Vinedash.Engine;

/// <summary>Outside text (an argument, a line of a file) as an error message may quote it: at most
/// <see cref="MaxLength"/> characters, with control characters and unpaired surrogates written as <c>\uXXXX</c>,
/// so a huge or binary value neither floods nor garbles the terminal.</summary>
public static class Echo
{
    public const int MaxLength = 80;

    public static string Of(string text)
    {
        if (text == null) return "";
        var b = new StringBuilder(Math.Min(text.Length, MaxLength) + 8);
        int end = Math.Min(text.Length, MaxLength);
        for (int i = 0; i < end; i++)
        {
            char c = text[i];
            bool paired = char.IsHighSurrogate(c) ? i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])
                : !char.IsLowSurrogate(c) || (i > 0 && char.IsHighSurrogate(text[i - 1]));
            if (char.IsControl(c) || c == '\uFFFD' || !paired)
                b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else
                b.Append(c);
        }
        if (text.Length > MaxLength) b.Append("...");
        return b.ToString();
    }
}
