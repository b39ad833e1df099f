/*
 * Finds colour, bold and italic tags with one shared pattern, then either deletes them or swaps
 * them for terminal escape sequences. The log strips every line for its file and for plain output,
 * and asks for the coloured form only when the console is a terminal. Text that the pattern does
 * not match passes through as it stands.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Vinedash.Engine;

/// <summary>Rich-text colour tags in log lines: stripping them and turning them into terminal colours.</summary>
public static partial class RichText
{
    /// <summary>
    /// Eight-digit colours match too, but the last two digits stay outside the group: #ff800040
    /// yields ff8000.
    /// </summary>
    [GeneratedRegex(@"<color=#(?<hex>[0-9a-fA-F]{6})(?:[0-9a-fA-F]{2})?>|<color=(?<name>[a-z]+)>|</color>|</?b>|</?i>", RegexOptions.CultureInvariant)]
    private static partial Regex TagPattern();

    /// <summary>The text without colour, bold and italic tags.</summary>
    public static string Strip(string text) => text.IndexOf('<') < 0 ? text : TagPattern().Replace(text, "");

    /// <summary>The text with colour tags turned into 24-bit ANSI colour sequences.</summary>
    public static string ToAnsi(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        int depth = 0;
        string result = TagPattern().Replace(text, m =>
        {
            string tag = m.Value;
            // The floor at zero keeps a stray closing tag from cancelling a later opening one in
            // the count.
            if (tag == "</color>") { depth = Math.Max(0, depth - 1); return "\u001b[0m"; }
            if (tag.StartsWith("<color", StringComparison.Ordinal))
            {
                depth++;
                string hex = m.Groups["hex"].Success ? m.Groups["hex"].Value : NamedColour(m.Groups["name"].Value);
                // Six hex digits are certain here, from the pattern or from NamedColour, so
                // parsing cannot fail: ffa500 gives 255, 165, 0.
                int r = Convert.ToInt32(hex.Substring(0, 2), 16), g = Convert.ToInt32(hex.Substring(2, 2), 16), b = Convert.ToInt32(hex.Substring(4, 2), 16);
                return $"\u001b[38;2;{r};{g};{b}m";
            }
            return tag switch { "<b>" => "\u001b[1m", "<i>" => "\u001b[3m", _ => "\u001b[0m" };
        });
        // A colour left open would run on into later terminal output.
        return depth > 0 ? result + "\u001b[0m" : result;
    }

    private static string NamedColour(string name) => name switch
    {
        "red" => "ff0000",
        "green" => "00ff00",
        "blue" => "0000ff",
        "yellow" => "ffff00",
        "cyan" => "00ffff",
        "magenta" => "ff00ff",
        "orange" => "ffa500",
        "white" => "ffffff",
        "black" => "000000",
        "grey" or "gray" => "808080",
        _ => "ffffff",
    };
}
