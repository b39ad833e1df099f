using System.Globalization;
using Vinedash.Engine;

namespace Vinedash.Game.Levels;

/// <summary>One row of the tile catalogue: a tile number (0 for templates no number selects) and its template name.</summary>
public sealed record TileCatalogueEntry(int Number, string TemplateName, string Maker, string Description);

/// <summary>
/// The table from map tile numbers to object template names, shared by every world
/// (assets/tiles/catalogue.tsv: tab-separated rows "number, template, maker, description"; '#' starts a comment;
/// a number of "-" declares a template that the loader uses but no tile number selects).
/// </summary>
public sealed class TileCatalogue
{
    public const string FILE_NAME = "catalogue.tsv";
    public const string TILES_FOLDER = "tiles";

    /// <summary>The number of entries of every tile set.</summary>
    public const int TILE_COUNT = 75;

    private readonly TileCatalogueEntry[] _byNumber = new TileCatalogueEntry[TILE_COUNT + 1];
    private readonly List<TileCatalogueEntry> _all = new();

    /// <summary>Every row in file order.</summary>
    public IReadOnlyList<TileCatalogueEntry> Entries => _all;

    /// <summary>The row of tile number <paramref name="number"/> (1 to 75), or null when the table has none.</summary>
    public TileCatalogueEntry this[int number] => number >= 1 && number <= TILE_COUNT ? _byNumber[number] : null;

    /// <summary>The template name of a tile number, or null.</summary>
    public string TemplateName(int number) => this[number]?.TemplateName;

    /// <summary>The tile number whose template is <paramref name="templateName"/>, or 0.</summary>
    public int NumberOf(string templateName)
    {
        for (int i = 1; i <= TILE_COUNT; i++)
            if (_byNumber[i] != null && _byNumber[i].TemplateName == templateName) return i;
        return 0;
    }

    /// <summary>Reads the catalogue from the assets folder (assets/tiles/catalogue.tsv).</summary>
    public static TileCatalogue Load() => LoadFile(Path.Combine(Application.AssetsPath, TILES_FOLDER, FILE_NAME));

    public static TileCatalogue LoadFile(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Tile catalogue not found: {path}", path);
        return Parse(File.ReadAllText(path), path);
    }

    /// <summary>Parses catalogue text; a malformed row, a number out of 1..75 or a repeated number or name throws.</summary>
    public static TileCatalogue Parse(string text, string source = FILE_NAME)
    {
        var catalogue = new TileCatalogue();
        var names = new HashSet<string>(StringComparer.Ordinal);
        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length == 0 || line.TrimStart().StartsWith('#') || line.Trim().Length == 0) continue;
            string[] cols = line.Split('\t');
            if (cols.Length < 2 || cols[1].Trim().Length == 0)
                throw new FormatException($"{source}:{i + 1}: expected 'number<TAB>template<TAB>maker<TAB>description'");
            string numberText = cols[0].Trim();
            int number = 0;
            if (numberText != "-" &&
                (!int.TryParse(numberText, NumberStyles.None, CultureInfo.InvariantCulture, out number) || number < 1 || number > TILE_COUNT))
                throw new FormatException($"{source}:{i + 1}: tile number '{numberText}' is not 1 to {TILE_COUNT} or '-'");
            string name = cols[1].Trim();
            if (!names.Add(name)) throw new FormatException($"{source}:{i + 1}: template '{name}' is listed twice");
            if (number > 0 && catalogue._byNumber[number] != null)
                throw new FormatException($"{source}:{i + 1}: tile number {number} is listed twice");
            var entry = new TileCatalogueEntry(number, name, cols.Length > 2 ? cols[2].Trim() : "", cols.Length > 3 ? cols[3].Trim() : "");
            if (number > 0) catalogue._byNumber[number] = entry;
            catalogue._all.Add(entry);
        }
        return catalogue;
    }
}
