/*
 * Draws the tile catalogue as one picture grid per world look and describes that grid in a
 * matching tileset file. WriteAll loads the catalogue, sprites and looks once, then hands them to
 * Write for each chosen look. Write paints the cells into one row-major pixel buffer, through Blit
 * or Placeholder, and has Tsx describe the same grid. Both walk the numbers from 1 to TILE_COUNT
 * with the same Columns and TileSize, so a layout change must reach both or ids will point at the
 * wrong cells.
 */
using System.Security;
using System.Text;
using Vinedash.Engine;
using Vinedash.Game.Levels;

namespace Vinedash.Tools;

/// <summary>One written tile set: its Tiled tileset file and picture.</summary>
public sealed record WrittenTileset(string TsxPath, string PngPath, int Pictured, int Placeholders);

/// <summary>
/// Writes, for each world look, the Tiled tileset "WorldTile{n}.tsx" and its picture "WorldTile{n}.png": tile id
/// N − 1 shows the sprite that world's look gives tile number N, so the level sources open in the Tiled editor
/// with each number as its picture. Tiles whose template has no sprite yet show a placeholder box coloured by the
/// folder that makes it. Every tile carries its template name as the property "template".
/// </summary>
public static class TilesetImage
{
    public const int TileSize = 16;
    public const int Columns = 15;

    private const uint OutlineColour = 0x1a1c2cffu;

    public static IReadOnlyList<WrittenTileset> WriteAll(string assetsDir, string outDir, int? onlyWorld = null)
    {
        var catalogue = TileCatalogue.LoadFile(Path.Combine(assetsDir, TileCatalogue.TILES_FOLDER, TileCatalogue.FILE_NAME));
        var library = SpriteLibrary.LoadFolder(Path.Combine(assetsDir, "sprites"));
        // A sprite name the library lacks becomes null here, which lets a look load without it and
        // leads to a placeholder in Write.
        var looks = WorldLook.LoadFolder(Path.Combine(assetsDir, TileCatalogue.TILES_FOLDER), name => library.TryGet(name, out var s) ? s : null);
        Directory.CreateDirectory(outDir);
        var written = new List<WrittenTileset>();
        foreach (var look in looks)
        {
            // Null writes all looks; a number that matches no look gives an empty result, not an
            // error.
            if (onlyWorld.HasValue && look.World != onlyWorld.Value) continue;
            written.Add(Write(catalogue, look, library, outDir));
        }
        return written;
    }

    public static WrittenTileset Write(TileCatalogue catalogue, WorldLook look, SpriteLibrary library, string outDir)
    {
        // Rounds up so a partly filled last row still gets space: 31 tiles in 15 columns would
        // give (31 + 14) / 15 = 3 rows.
        int rows = (TileCatalogue.TILE_COUNT + Columns - 1) / Columns;
        int width = Columns * TileSize, height = rows * TileSize;
        var pixels = new uint[width * height];
        int pictured = 0, placeholders = 0;
        for (int number = 1; number <= TileCatalogue.TILE_COUNT; number++)
        {
            var entry = catalogue[number];
            // Numbers start at 1 but cells at 0: number 17 is index 16, so column 1, row 1, with
            // its corner at pixel (16, 16).
            int cx = ((number - 1) % Columns) * TileSize, cy = ((number - 1) / Columns) * TileSize;
            var sprite = entry == null ? null : look.SpriteOf(entry.TemplateName);
            // A number with no entry, or with the EMPTY template, keeps its zeroed, transparent
            // cell and adds to neither count.
            if (sprite != null) { Blit(library.Atlas, sprite, pixels, width, cx, cy); pictured++; }
            else if (entry != null && entry.TemplateName != LevelTemplates.EMPTY) { Placeholder(pixels, width, cx, cy, entry.Maker); placeholders++; }
        }
        string baseName = look.Name;
        string pngPath = Path.Combine(outDir, baseName + ".png");
        string tsxPath = Path.Combine(outDir, baseName + ".tsx");
        WriteIfChanged(pngPath, PngWriter.Encode(width, height, pixels));
        WriteIfChanged(tsxPath, Encoding.UTF8.GetBytes(Tsx(catalogue, baseName, width, height)));
        return new WrittenTileset(tsxPath, pngPath, pictured, placeholders);
    }

    private static string Tsx(TileCatalogue catalogue, string name, int width, int height)
    {
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        sb.Append($"<tileset version=\"1.10\" tiledversion=\"1.10.2\" name=\"{name}\" tilewidth=\"{TileSize}\" tileheight=\"{TileSize}\" tilecount=\"{TileCatalogue.TILE_COUNT}\" columns=\"{Columns}\">\n");
        // The image is named without a folder, so the picture must stay beside the tileset file.
        sb.Append($" <image source=\"{name}.png\" width=\"{width}\" height=\"{height}\"/>\n");
        for (int number = 1; number <= TileCatalogue.TILE_COUNT; number++)
        {
            var entry = catalogue[number];
            // Skipping an unused number leaves a gap in the listed ids; later ids don't shift, as
            // each comes from its number.
            if (entry == null) continue;
            sb.Append($" <tile id=\"{number - 1}\">\n  <properties>\n");
            sb.Append($"   <property name=\"template\" value=\"{SecurityElement.Escape(entry.TemplateName)}\"/>\n");
            if (entry.Description.Length > 0)
                sb.Append($"   <property name=\"description\" value=\"{SecurityElement.Escape(entry.Description)}\"/>\n");
            sb.Append("  </properties>\n </tile>\n");
        }
        sb.Append("</tileset>\n");
        return sb.ToString();
    }

    // Copies a sprite into a 16x16 cell, shrunk by a whole factor when it is larger, centred, bottom-aligned when tall.
    private static void Blit(Texture2D atlas, Sprite sprite, uint[] pixels, int stride, int cx, int cy)
    {
        int sw = (int)sprite.Rect.Width, sh = (int)sprite.Rect.Height, sx = (int)sprite.Rect.X, sy = (int)sprite.Rect.Y;
        // The longer side sets the factor, which keeps the proportions: a 24x40 sprite gives
        // ceil(40 / 16) = 3 and is drawn 8x13, at offset (4, 3) in its cell. Sprites of 16 or less
        // keep factor 1 and are never enlarged.
        int factor = Math.Max(1, (int)Math.Ceiling(Math.Max(sw, sh) / (double)TileSize));
        int dw = sw / factor, dh = sh / factor;
        int ox = cx + (TileSize - dw) / 2, oy = cy + (TileSize - dh);
        // A pivot at half height or above centres the sprite vertically instead of standing it on
        // the cell's bottom edge; the 8x13 example moves from offset 3 to 1.
        if (dh < TileSize && sprite.Pivot.Y >= 0.5f) oy = cy + (TileSize - dh) / 2;
        for (int y = 0; y < dh; y++)
            for (int x = 0; x < dw; x++)
            {
                // Takes one pixel from each factor-sized block without averaging, so no blended
                // colours appear.
                uint p = atlas.GetPixel(sx + x * factor, sy + y * factor);
                if ((p & 0xff) == 0) continue;
                pixels[(oy + y) * stride + ox + x] = p;
            }
    }

    private static void Placeholder(uint[] pixels, int stride, int cx, int cy, string maker)
    {
        // The low byte is alpha, as in Blit's test, so these fills are partly see-through while
        // the outline is opaque.
        uint fill = maker switch
        {
            "game/actors" => 0xb13e53c0u,
            "game/objects" => 0xef7d57c0u,
            _ => 0x94b0c2c0u,
        };
        // Starts at 1 and stops before 15, leaving a one-pixel clear border that separates
        // neighbouring boxes.
        for (int y = 1; y < TileSize - 1; y++)
            for (int x = 1; x < TileSize - 1; x++)
            {
                bool edge = x == 1 || y == 1 || x == TileSize - 2 || y == TileSize - 2;
                bool cross = x == y || x == TileSize - 1 - y;
                pixels[(cy + y) * stride + cx + x] = edge || cross ? OutlineColour : fill;
            }
    }

    private static void WriteIfChanged(string path, byte[] data)
    {
        // Identical bytes leave the file and its timestamp untouched, so a repeated run doesn't
        // look like a change.
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(data)) return;
        AtomicFile.WriteAllBytes(path, data);
    }
}
