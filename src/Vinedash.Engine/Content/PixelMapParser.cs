/*
 * Turns the text of a sprite map into a PixelMapDocument of images, clips and fonts. Parse first
 * unrolls each ... end loops into a flat line list that keeps the source line numbers, then walks
 * the list with one index, dispatching on the first word of a line. Sprite and glyph lines also
 * consume the pixel rows below them. State builds up in file order: a derive sees images defined
 * above it, a glyph belongs to the latest font, and a default pivot affects later sprites. Images
 * hold palette keys until the walk ends, when they are coloured in one pass.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Vinedash.Engine;

/// <summary>
/// Reads sprite text maps: named pixel blocks over a palette, derived (recoloured or flipped) copies,
/// animation clips and bitmap fonts. The format is described in assets/sprites/README.md.
/// Every fault raises a <see cref="PixelMapException"/> naming the file and line.
/// </summary>
public static class PixelMapParser
{
    /// <summary>
    /// The lazy prefix leaves the whole digit run to the second group: "run_10..12" splits into
    /// "run_", 10 and 12, not "run_1", 0 and 12.
    /// </summary>
    private static readonly Regex RangeToken = new(@"^(.*?)(\d+)\.\.(\d+)$", RegexOptions.CultureInvariant);
    private static readonly Regex NameToken = new(@"^[a-z0-9_]+$", RegexOptions.CultureInvariant);
    /// <summary>
    /// First words that end a pixel block in ReadRows. A directive added to the switch in Parse
    /// belongs here too, or its line would be read as a pixel row when it directly follows a block.
    /// </summary>
    private static readonly HashSet<string> Keywords = new() { "sprite", "derive", "clip", "each", "end", "defaults", "font", "glyph" };

    /// <summary>
    /// Pairs text with its 1-based line in the file, so a fault found after loop expansion still
    /// points at the line the author wrote.
    /// </summary>
    private readonly record struct SourceLine(string Text, int Number);

    /// <summary>Parses one text map file against <paramref name="palette"/>.</summary>
    public static PixelMapDocument Parse(string text, string fileName, Palette palette)
    {
        if (palette == null) throw new ArgumentNullException(nameof(palette));
        // Null text counts as empty and gives a document without images, clips or fonts.
        var raw = (text ?? "").Replace("\r\n", "\n").Split('\n');
        var lines = new List<SourceLine>(raw.Length);
        for (int i = 0; i < raw.Length; i++) lines.Add(new SourceLine(raw[i].TrimEnd(), i + 1));
        // Loops are unrolled before any directive is read, so the walk below has no notion of
        // variables or nesting.
        lines = ExpandEach(lines, fileName);

        var doc = new PixelMapDocument { File = fileName };
        // One name table for sprites, derived images and glyph images; a clash between any two of
        // them is a fault.
        var byName = new Dictionary<string, PixelImage>();
        var pivotDefault = new Vector2(0.5f, 0.5f);
        // The font that glyph lines add to, replaced by the next font line.
        FontDefinition font = null;

        int n = 0;
        while (n < lines.Count)
        {
            var line = lines[n];
            string t = line.Text.Trim();
            // Comments are skipped only between directives. Inside a pixel block ReadRows takes a
            // line starting with '#' as pixels.
            if (t.Length == 0 || t[0] == '#') { n++; continue; }
            var words = Split(t);
            switch (words[0])
            {
                case "defaults":
                    {
                        var opts = Options(words, 1, fileName, line.Number);
                        foreach (var (k, v) in opts)
                        {
                            // Takes effect from this line on. Sprites already built keep their
                            // pivot, glyphs use their own, and derived images start from their
                            // source's pivot.
                            if (k == "pivot") pivotDefault = ParsePair(v, fileName, line.Number);
                            else throw Fail(fileName, line.Number, $"unknown default '{k}'");
                        }
                        n++;
                        break;
                    }
                case "sprite":
                    {
                        if (words.Length < 2) throw Fail(fileName, line.Number, "sprite needs a name");
                        string name = CheckName(words[1], fileName, line.Number);
                        var opts = Options(words, 2, fileName, line.Number);
                        // Step past the header first, because ReadRows starts at n and leaves n on
                        // the line that ended the block.
                        n++;
                        var rows = ReadRows(lines, ref n);
                        var img = BuildImage(name, rows, fileName, line.Number, palette);
                        // The default goes in before the options so that a pivot= on the sprite
                        // line wins.
                        img.Pivot = pivotDefault;
                        ApplyImageOptions(img, opts, fileName, line.Number);
                        Add(doc, byName, img, fileName, line.Number);
                        break;
                    }
                case "derive":
                    Derive(words, doc, byName, fileName, line.Number, palette);
                    n++;
                    break;
                case "clip":
                    doc.Clips.Add(ParseClip(words, fileName, line.Number));
                    n++;
                    break;
                case "font":
                    {
                        if (words.Length < 2) throw Fail(fileName, line.Number, "font needs a name");
                        var opts = Options(words, 2, fileName, line.Number);
                        // Reads an optional whole number. A missing height comes back as 0 and is
                        // rejected by the same test as a height of zero or less.
                        int Get(string key, int def) => opts.TryGetValue(key, out var v) ? ParseInt(v, fileName, line.Number) : def;
                        int height = Get("height", 0);
                        if (height <= 0) throw Fail(fileName, line.Number, "font needs height=N");
                        // Defaults follow from the height: with height=8 alone, letters stand on
                        // row 7, lines are 10 apart and glyphs have 1 empty column between them.
                        font = new FontDefinition
                        {
                            Name = CheckName(words[1], fileName, line.Number),
                            Height = height,
                            Baseline = Get("baseline", height - 1),
                            LineHeight = Get("line", height + 2),
                            Spacing = Get("spacing", 1),
                        };
                        doc.Fonts.Add(font);
                        n++;
                        break;
                    }
                case "glyph":
                    {
                        if (font == null) throw Fail(fileName, line.Number, "glyph before any font line");
                        if (words.Length < 2) throw Fail(fileName, line.Number, "glyph needs a character");
                        int code = ParseGlyphCode(words[1], fileName, line.Number);
                        var opts = Options(words, 2, fileName, line.Number);
                        n++;
                        var rows = ReadRows(lines, ref n);
                        // Glyphs in a font share one height, which BitmapFont relies on when it
                        // sizes quads; widths may differ.
                        if (rows.Count != font.Height)
                            throw Fail(fileName, line.Number, $"glyph '{words[1]}' has {rows.Count} rows, the font needs {font.Height}");
                        // Naming by code keeps characters such as '?' out of image names, where
                        // CheckName would not allow them. In a font called "small", 'A' becomes
                        // "font_small_65".
                        string imageName = $"font_{font.Name}_{code}";
                        var img = BuildImage(imageName, rows, fileName, line.Number, palette);
                        img.Pivot = new Vector2(0, 0);
                        if (font.Glyphs.Any(g => g.Code == code)) throw Fail(fileName, line.Number, $"glyph '{words[1]}' defined twice");
                        // Without advance= the pen moves by the image width plus the font's
                        // spacing: 5 columns and spacing 1 give 6.
                        int advance = opts.TryGetValue("advance", out var a) ? ParseInt(a, fileName, line.Number) : img.Width + font.Spacing;
                        font.Glyphs.Add(new GlyphDefinition { Code = code, ImageName = imageName, Width = img.Width, Advance = advance });
                        Add(doc, byName, img, fileName, line.Number);
                        break;
                    }
                default:
                    throw Fail(fileName, line.Number, $"unknown directive '{words[0]}' (pixel rows must follow a sprite or glyph line)");
            }
        }
        // Colouring waits until the end because derive swaps and flips keys, not colours.
        // BuildImage and Derive have checked the keys by now, so the palette lookup finds each
        // one.
        foreach (var img in doc.Images) img.Pixels = Colorize(img, palette);
        return doc;
    }

    /// <summary>
    /// Registers the image under its name and appends it to the document. The list keeps definition
    /// order, and Derive searches it for sources.
    /// </summary>
    private static void Add(PixelMapDocument doc, Dictionary<string, PixelImage> byName, PixelImage img, string file, int line)
    {
        if (!byName.TryAdd(img.Name, img)) throw Fail(file, line, $"sprite '{img.Name}' defined twice");
        doc.Images.Add(img);
    }

    // ---- each ... end expansion -------------------------------------------------------------

    private static List<SourceLine> ExpandEach(List<SourceLine> lines, string file)
    {
        var output = new List<SourceLine>(lines.Count);
        int i = 0;
        Expand(lines, ref i, output, new Dictionary<string, string>(), file, topLevel: true);
        return output;
    }

    /// <summary>
    /// Copies lines from index i to the output, replacing variables, and calls itself for the body
    /// of a nested loop. Inside a loop it returns with i just past the matching 'end'; at top level
    /// it runs to the end of the list. A loop over two values with a three-line body emits six
    /// lines.
    /// </summary>
    private static void Expand(List<SourceLine> lines, ref int i, List<SourceLine> output, Dictionary<string, string> vars, string file, bool topLevel)
    {
        while (i < lines.Count)
        {
            var line = lines[i];
            string t = line.Text.Trim();
            if (t == "end")
            {
                if (topLevel) throw Fail(file, line.Number, "'end' without 'each'");
                i++;
                return;
            }
            if (t.StartsWith("each ", StringComparison.Ordinal))
            {
                var m = Regex.Match(t, @"^each\s+([a-z]+)\s*=\s*(.+)$");
                if (!m.Success) throw Fail(file, line.Number, "expected 'each NAME = value value ...'");
                string var = m.Groups[1].Value;
                // The value list may use variables of the enclosing loops, so it is substituted
                // before it is split.
                var values = Split(Substitute(m.Groups[2].Value, vars, file, line.Number));
                int bodyStart = i + 1;
                int after = -1;
                foreach (var value in values)
                {
                    // A fresh copy per value keeps the binding from leaking out of the loop, and
                    // lets an inner loop reuse an outer name for its own body.
                    var inner = new Dictionary<string, string>(vars) { [var] = value };
                    // Every value rereads the body from its first line. 'each' and 'end' are
                    // recognised in the unsubstituted text, so all passes stop at the same line
                    // and the last one tells where to resume.
                    int j = bodyStart;
                    Expand(lines, ref j, output, inner, file, topLevel: false);
                    after = j;
                }
                if (after < 0) throw Fail(file, line.Number, "each needs at least one value");
                i = after;
                continue;
            }
            // Outside loops the line passes through untouched, so '{' can serve as an ordinary
            // character there; inside a body it starts a variable.
            output.Add(vars.Count == 0 ? line : new SourceLine(Substitute(line.Text, vars, file, line.Number), line.Number));
            i++;
        }
        // Running out of lines is the normal end at top level, but inside a body it means the
        // 'end' is missing.
        if (!topLevel) throw Fail(file, lines.Count == 0 ? 1 : lines[^1].Number, "'each' without 'end' before the end of the file");
    }

    /// <summary>
    /// Replaces {name} with its value in one pass: "cat_{c}_0" with c = red gives "cat_red_0".
    /// Inserted text is not scanned again, so a value cannot bring in another variable.
    /// </summary>
    private static string Substitute(string text, Dictionary<string, string> vars, string file, int line)
    {
        if (text.IndexOf('{') < 0) return text;
        var sb = new StringBuilder(text.Length);
        for (int k = 0; k < text.Length; k++)
        {
            if (text[k] != '{') { sb.Append(text[k]); continue; }
            int close = text.IndexOf('}', k);
            if (close < 0) throw Fail(file, line, "unclosed '{'");
            string name = text[(k + 1)..close];
            if (!vars.TryGetValue(name, out var value)) throw Fail(file, line, $"unknown variable '{{{name}}}'");
            sb.Append(value);
            // Land on the closing brace; the loop's increment then moves past it.
            k = close;
        }
        return sb.ToString();
    }

    // ---- pixel blocks -----------------------------------------------------------------------

    private static List<SourceLine> ReadRows(List<SourceLine> lines, ref int n)
    {
        // Collects trimmed rows, so blocks may be indented, up to a blank line, a directive or the
        // end of the list. The ending line is left for Parse to handle. The result may be empty;
        // callers reject that.
        var rows = new List<SourceLine>();
        while (n < lines.Count)
        {
            string t = lines[n].Text.Trim();
            if (t.Length == 0) break;
            // A keyword counts only when a space follows it, so a row whose pixels happen to spell
            // "font" stays a row.
            int space = t.IndexOf(' ');
            if (space > 0 && Keywords.Contains(t[..space])) break;
            if (t == "end") break;
            rows.Add(new SourceLine(t, lines[n].Number));
            n++;
        }
        return rows;
    }

    private static PixelImage BuildImage(string name, List<SourceLine> rows, string file, int headerLine, Palette palette)
    {
        if (rows.Count == 0) throw Fail(file, headerLine, $"'{name}' has no pixel rows");
        // The first row sets the width and the rest must match it, which makes the flat index y *
        // width + x valid: column 3 of row 2 in an 8-wide image is key 19.
        int width = rows[0].Text.Length;
        var keys = new char[width * rows.Count];
        for (int y = 0; y < rows.Count; y++)
        {
            var row = rows[y];
            if (row.Text.Length != width)
                throw Fail(file, row.Number, $"row is {row.Text.Length} pixels wide, '{name}' started with {width}");
            for (int x = 0; x < width; x++)
            {
                char c = row.Text[x];
                if (!palette.Contains(c)) throw Fail(file, row.Number, $"column {x + 1}: '{c}' is not a palette key");
                keys[y * width + x] = c;
            }
        }
        return new PixelImage(name, width, rows.Count, keys) { File = file, Line = headerLine };
    }

    private static uint[] Colorize(PixelImage img, Palette palette)
    {
        var px = new uint[img.Keys.Length];
        for (int i = 0; i < px.Length; i++) px[i] = palette[img.Keys[i]];
        return px;
    }

    private static void ApplyImageOptions(PixelImage img, Dictionary<string, string> opts, string file, int line)
    {
        foreach (var (k, v) in opts)
        {
            switch (k)
            {
                case "pivot": img.Pivot = ParsePair(v, file, line); break;
                case "border":
                    {
                        var p = v.Split(',');
                        if (p.Length != 4) throw Fail(file, line, "border needs left,bottom,right,top");
                        var b = p.Select(s => ParseInt(s, file, line)).ToArray();
                        // Opposite sides are checked as sums, since two borders may each fit yet
                        // overlap. On a 16-wide image left 8 and right 8 pass, 8 and 9 fail.
                        if (b.Any(x => x < 0) || b[0] + b[2] > img.Width || b[1] + b[3] > img.Height)
                            throw Fail(file, line, $"border {v} does not fit {img.Width}x{img.Height}");
                        img.Border = new SpriteBorder(b[0], b[1], b[2], b[3]);
                        break;
                    }
                case "flip":
                case "map":
                    break; // handled by derive
                default: throw Fail(file, line, $"unknown option '{k}'");
            }
        }
    }

    // ---- derive -----------------------------------------------------------------------------

    private static void Derive(string[] words, PixelMapDocument doc, Dictionary<string, PixelImage> byName, string file, int line, Palette palette)
    {
        if (words.Length < 4 || words[2] != "->") throw Fail(file, line, "expected 'derive SOURCE -> TARGET [a=b ...] [flip=x|y|xy]'");
        string from = words[1], to = words[3];
        // The counts must agree because the text caught by the n-th '*' of the source fills the
        // n-th '*' of the target.
        int stars = from.Count(c => c == '*');
        if (to.Count(c => c == '*') != stars) throw Fail(file, line, "source and target need the same number of '*'");
        var remap = new Dictionary<char, char>();
        bool flipX = false, flipY = false;
        var imageOpts = new Dictionary<string, string>();
        for (int i = 4; i < words.Length; i++)
        {
            string w = words[i];
            int eq = w.IndexOf('=');
            // Exactly one character on both sides of '=' is a colour swap; longer words are read
            // as options.
            if (eq == 1 && w.Length == 3)
            {
                if (!palette.Contains(w[0]) || !palette.Contains(w[2])) throw Fail(file, line, $"colour swap '{w}' uses a key the palette lacks");
                // Swaps look up the source pixel once and are not chained, so "a=b b=a" exchanges
                // two colours.
                remap[w[0]] = w[2];
                continue;
            }
            if (eq <= 0) throw Fail(file, line, $"cannot read '{w}' (expected a=b colour swaps or key=value options)");
            string k = w[..eq], v = w[(eq + 1)..];
            if (k == "flip")
            {
                flipX = v.Contains('x');
                flipY = v.Contains('y');
                if (!flipX && !flipY) throw Fail(file, line, "flip needs x, y or xy");
            }
            else imageOpts[k] = v;
        }
        // Each '*' becomes a capturing group and the rest is matched literally over the whole
        // name. "cat_*" to "dog_*" turns "cat_run_0" into "dog_run_0"; a source without '*'
        // matches just that one name.
        var pattern = new Regex("^" + string.Join("(.*?)", from.Split('*').Select(Regex.Escape)) + "$", RegexOptions.CultureInvariant);
        // A snapshot, because Add appends to doc.Images inside the loop. Enumerating the live list
        // would throw, and images made here must not become sources of the same line.
        var sources = doc.Images.ToList();
        int made = 0;
        foreach (var src in sources)
        {
            var m = pattern.Match(src.Name);
            if (!m.Success) continue;
            var parts = to.Split('*');
            var sb = new StringBuilder(parts[0]);
            for (int g = 1; g < parts.Length; g++) sb.Append(m.Groups[g].Value).Append(parts[g]);
            string name = CheckName(sb.ToString(), file, line);
            var keys = new char[src.Keys.Length];
            for (int y = 0; y < src.Height; y++)
                for (int x = 0; x < src.Width; x++)
                {
                    // Reads from the mirrored position: in an 8-wide image flipped in x, target
                    // column 0 takes source column 7.
                    int sx = flipX ? src.Width - 1 - x : x, sy = flipY ? src.Height - 1 - y : y;
                    char c = src.Keys[sy * src.Width + sx];
                    keys[y * src.Width + x] = remap.TryGetValue(c, out var r) ? r : c;
                }
            // A horizontal flip moves the pivot to the mirrored side, 0.25 becoming 0.75, and
            // exchanges the left and right borders so they stay on the same artwork.
            var img = new PixelImage(name, src.Width, src.Height, keys)
            {
                File = file,
                Line = line,
                Pivot = flipX ? new Vector2(1 - src.Pivot.X, src.Pivot.Y) : src.Pivot,
                Border = flipX ? new SpriteBorder(src.Border.Right, src.Border.Bottom, src.Border.Left, src.Border.Top) : src.Border,
            };
            // Applied after the inherited values, so pivot= or border= on the derive line replaces
            // them.
            ApplyImageOptions(img, imageOpts, file, line);
            Add(doc, byName, img, file, line);
            made++;
        }
        if (made == 0) throw Fail(file, line, $"derive: no sprite matches '{from}'");
    }

    // ---- clips ------------------------------------------------------------------------------

    private static ClipDefinition ParseClip(string[] words, string file, int line)
    {
        // Frame names are checked for spelling only; whether such sprites exist is left open,
        // since a clip may stand above them in the file.
        if (words.Length < 5) throw Fail(file, line, "expected 'clip NAME FPS loop|once FRAME ...'");
        string name = CheckName(words[1], file, line);
        if (!float.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float fps) || fps <= 0)
            throw Fail(file, line, $"frames per second must be a positive number, got '{words[2]}'");
        bool loop = words[3] switch
        {
            "loop" => true,
            "once" => false,
            _ => throw Fail(file, line, $"expected 'loop' or 'once', got '{words[3]}'"),
        };
        var frames = new List<string>();
        for (int i = 4; i < words.Length; i++)
        {
            string tok = words[i];
            int repeat = 1;
            // The repeat count comes off before the range is read, so it holds each frame:
            // "run_0..1*2" gives run_0, run_0, run_1, run_1.
            int star = tok.LastIndexOf('*');
            if (star > 0)
            {
                repeat = ParseInt(tok[(star + 1)..], file, line);
                if (repeat < 1) throw Fail(file, line, $"repeat count must be at least 1 in '{tok}'");
                tok = tok[..star];
            }
            var expanded = new List<string>();
            var m = RangeToken.Match(tok);
            if (m.Success)
            {
                int a = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), b = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
                int step = a <= b ? 1 : -1;
                // Both ends are included and the range may count down: 3..1 steps by -1 and stops
                // at 0, giving 3, 2, 1. Numbers are written without leading zeros, so "run_08..10"
                // starts with run_8.
                for (int k = a; k != b + step; k += step) expanded.Add(m.Groups[1].Value + k.ToString(CultureInfo.InvariantCulture));
            }
            else expanded.Add(tok);
            foreach (var f in expanded)
            {
                CheckName(f, file, line);
                for (int r = 0; r < repeat; r++) frames.Add(f);
            }
        }
        return new ClipDefinition { Name = name, Frames = frames.ToArray(), FramesPerSecond = fps, Loop = loop, File = file, Line = line };
    }

    // ---- small helpers ----------------------------------------------------------------------

    private static int ParseGlyphCode(string token, string file, int line)
    {
        // Lines are split at whitespace, so a blank cannot stand for itself and needs the word.
        // The one-character test comes before the U+ form, so "U" means the letter, while "U+0041"
        // gives 65. BitmapFont leaves out codes above char.MaxValue.
        if (token == "space") return ' ';
        if (token.Length == 1) return token[0];
        if (token.StartsWith("U+", StringComparison.OrdinalIgnoreCase) &&
            int.TryParse(token[2..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int code)) return code;
        throw Fail(file, line, $"glyph must be one character, 'space' or U+XXXX, got '{token}'");
    }

    private static string CheckName(string name, string file, int line)
    {
        if (!NameToken.IsMatch(name)) throw Fail(file, line, $"'{name}' is not a valid name (lowercase letters, digits and '_')");
        return name;
    }

    /// <summary>
    /// A null separator splits at any whitespace. Parse skips blank lines beforehand, so words[0]
    /// exists there.
    /// </summary>
    private static string[] Split(string s) => s.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);

    private static Dictionary<string, string> Options(string[] words, int start, string file, int line)
    {
        var opts = new Dictionary<string, string>();
        for (int i = start; i < words.Length; i++)
        {
            int eq = words[i].IndexOf('=');
            // Rejects a word with no '=' or nothing before it. The first '=' divides key from
            // value, the value may be empty, and a repeated key keeps its last value.
            if (eq <= 0) throw Fail(file, line, $"expected key=value, got '{words[i]}'");
            opts[words[i][..eq]] = words[i][(eq + 1)..];
        }
        return opts;
    }

    /// <summary>
    /// Invariant culture keeps '.' as the decimal point on every machine. The numbers are not
    /// limited to 0..1.
    /// </summary>
    private static Vector2 ParsePair(string v, string file, int line)
    {
        var p = v.Split(',');
        if (p.Length != 2 ||
            !float.TryParse(p[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) ||
            !float.TryParse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
            throw Fail(file, line, $"expected two numbers 'x,y', got '{v}'");
        return new Vector2(x, y);
    }

    /// <summary>
    /// Accepts a leading minus sign, so callers that need a positive number check the range
    /// themselves.
    /// </summary>
    private static int ParseInt(string v, string file, int line)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) throw Fail(file, line, $"expected a whole number, got '{v}'");
        return i;
    }

    /// <summary>
    /// Returns the exception for the caller to throw, so the compiler sees that the path ends
    /// there, as in the arms of a switch expression.
    /// </summary>
    private static PixelMapException Fail(string file, int line, string message) => new(file, line, message);
}
