using Vinedash.Engine;
using Vinedash.Game.Levels;
using Vinedash.Tools.Levels;
using Vinedash.Tools.Play;

namespace Vinedash.Tools.Preview;

/// <summary>
/// Draws a level as one picture from its map, the tile catalogue and the world's sprites (not a screenshot of the
/// game): every layer's tiles at 16 pixels per tile, then marks over them (a red box around each enemy, a blue
/// box around each fixture, a green one around the start), the path of a play as a yellow line and a red cross
/// where the player died.
/// </summary>
public sealed class LevelPreview
{
    public const int TileSize = 16;

    private const uint Sky = 0x41a6f6ffu;
    private const uint Outline = 0x1a1c2cffu;
    private const uint EnemyMark = 0xb13e53ffu;
    private const uint FixtureMark = 0x3b5dc9ffu;
    private const uint StartMark = 0x38b764ffu;
    private const uint PathColour = 0xffcd75ffu;
    private const uint DeathColour = 0xb13e53ffu;

    private static readonly HashSet<string> Fixtures = new(StringComparer.Ordinal)
    {
        "CheckPoint", "Finish", "CastleGate", "Trampoline", "MovingPlatformHorizontal", "MovingPlatformVertical",
        "MovingPlatformZigzag", "FallingPlatform", "CrumblingPlatform", "Star", "Mushroom", "BonusStar", "BonusMushroom",
        "BonusFlower", "HiddenBonusCoin", "HiddenBonusMushroom", "BrickStar",
    };

    private readonly LevelMap _map;
    private readonly TileCatalogue _catalogue;
    private readonly WorldLook _look;
    private readonly SpriteLibrary _library;
    private readonly int _width, _height;
    private readonly uint[] _pixels;

    public LevelPreview(LevelMap map, TileCatalogue catalogue, WorldLook look, SpriteLibrary library)
    {
        _map = map;
        _catalogue = catalogue;
        _look = look;
        _library = library;
        _width = map.Width * TileSize;
        _height = map.Height * TileSize;
        _pixels = new uint[_width * _height];
        Array.Fill(_pixels, Sky);
    }

    public int Width => _width;
    public int Height => _height;
    public uint Pixel(int x, int y) => _pixels[y * _width + x];

    /// <summary>Draws every layer's tiles, then the marks of enemies, fixtures and the start.</summary>
    public LevelPreview DrawMap()
    {
        foreach (var cell in _map.AllCells()) DrawTile(cell);
        foreach (var cell in _map.AllCells())
        {
            var entry = _catalogue[cell.Tile];
            if (entry == null) continue;
            uint? mark = entry.TemplateName.StartsWith("Enemy", StringComparison.Ordinal) || entry.TemplateName == "BossSpawner" ? EnemyMark
                : Fixtures.Contains(entry.TemplateName) ? FixtureMark
                : entry.TemplateName == Lint.MapRules.StartTemplate ? StartMark : null;
            if (mark is uint colour) Box(CellLeft(cell.X), CellTop(cell.Y), TileSize, TileSize, colour);
        }
        return this;
    }

    /// <summary>Draws a play's path as a line and a cross at every death.</summary>
    public LevelPreview DrawPlay(PlayResult play)
    {
        for (int i = 1; i < play.Path.Count; i++)
        {
            var a = play.Path[i - 1];
            var b = play.Path[i];
            Line(PixelX(a.X), PixelY(a.Y), PixelX(b.X), PixelY(b.Y), PathColour);
        }
        foreach (var d in play.Deaths) Cross(PixelX(d.X), PixelY(Math.Max(d.Y, LevelMap.Bottom)), DeathColour);
        return this;
    }

    public byte[] EncodePng() => PngWriter.Encode(_width, _height, _pixels);

    private int CellLeft(int x) => x * TileSize;
    private int CellTop(int y) => (_map.Top - y) * TileSize;
    private int PixelX(float x) => (int)MathF.Round((x + 0.5f) * TileSize);
    private int PixelY(float y) => (int)MathF.Round((_map.Top + 0.5f - y) * TileSize);

    // A sprite at its own size, centred on its cell and standing on the cell's bottom edge.
    private void DrawTile(MapCell cell)
    {
        var entry = _catalogue[cell.Tile];
        var sprite = entry == null ? null : _look.SpriteOf(entry.TemplateName);
        if (sprite == null) return;
        int sw = (int)sprite.Rect.Width, sh = (int)sprite.Rect.Height, sx = (int)sprite.Rect.X, sy = (int)sprite.Rect.Y;
        int left = CellLeft(cell.X) + (TileSize - sw) / 2;
        int top = CellTop(cell.Y) + TileSize - sh;
        var atlas = _library.Atlas;
        for (int y = 0; y < sh; y++)
            for (int x = 0; x < sw; x++)
            {
                uint p = atlas.GetPixel(sx + x, sy + y);
                if ((p & 0xff) < 0x80) continue;
                Set(left + x, top + y, p | 0xff);
            }
    }

    private void Set(int x, int y, uint colour)
    {
        if (x >= 0 && y >= 0 && x < _width && y < _height) _pixels[y * _width + x] = colour;
    }

    private void Box(int left, int top, int w, int h, uint colour)
    {
        for (int i = 0; i < w; i++)
        {
            Set(left + i, top, colour); Set(left + i, top + 1, colour);
            Set(left + i, top + h - 1, colour); Set(left + i, top + h - 2, colour);
        }
        for (int j = 0; j < h; j++)
        {
            Set(left, top + j, colour); Set(left + 1, top + j, colour);
            Set(left + w - 1, top + j, colour); Set(left + w - 2, top + j, colour);
        }
    }

    // A two-pixel line with a dark edge below, so it reads over sky and ground alike.
    private void Line(int x0, int y0, int x1, int y1, uint colour)
    {
        int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0), sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1, err = dx + dy;
        while (true)
        {
            Set(x0, y0 + 2, Outline);
            Set(x0, y0, colour);
            Set(x0, y0 + 1, colour);
            if (x0 == x1 && y0 == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    private void Cross(int cx, int cy, uint colour)
    {
        for (int i = -6; i <= 6; i++)
            for (int t = -1; t <= 1; t++)
            {
                Set(cx + i + t, cy + i, colour);
                Set(cx + i + t, cy - i, colour);
            }
    }
}
