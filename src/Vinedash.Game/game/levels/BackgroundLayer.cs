using System.Text.Json;

namespace Vinedash.Game.Levels;

/// <summary>
/// One parallax layer of a world's background, declared in the world's look as
/// <c>{ "sprite": "bg_w2_far", "parallax": 0.2, "anchor": "bottom", "offset": 0, "alpha": 1 }</c>: a strip that
/// repeats across the view, held against the view's top or bottom edge (<see cref="Offset"/> tiles in from it) and
/// carried along <see cref="Parallax"/> times as far as the map when the camera moves (0 stays on the screen, 1 moves
/// with the map). An optional <c>"haze": pixels</c> makes the strip shimmer as in heat: its rows of pixels sway
/// sideways by up to that many pixels, in a wave that climbs the strip (<see cref="Haze"/>, 0 for none).
/// </summary>
public sealed record BackgroundLayer(string Sprite, float Parallax, bool AnchorTop, float Offset, float Alpha, float Haze = 0f)
{
    public static BackgroundLayer Parse(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("a background layer must be a JSON object");
        string sprite = e.TryGetProperty("sprite", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
        if (string.IsNullOrEmpty(sprite)) throw new FormatException("a background layer needs a \"sprite\"");
        float parallax = Number(e, "parallax", 0.5f, sprite);
        if (parallax < 0 || parallax > 1) throw new FormatException($"layer {sprite}: \"parallax\" must lie between 0 and 1");
        string anchor = e.TryGetProperty("anchor", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() : "bottom";
        if (anchor != "top" && anchor != "bottom") throw new FormatException($"layer {sprite}: \"anchor\" is \"top\" or \"bottom\"");
        float alpha = Number(e, "alpha", 1f, sprite);
        if (alpha <= 0 || alpha > 1) throw new FormatException($"layer {sprite}: \"alpha\" must lie above 0 and up to 1");
        float haze = Number(e, "haze", 0f, sprite);
        if (haze < 0 || haze > 8) throw new FormatException($"layer {sprite}: \"haze\" must lie between 0 and 8 pixels");
        return new BackgroundLayer(sprite, parallax, anchor == "top", Number(e, "offset", 0f, sprite), alpha, haze);
    }

    private static float Number(JsonElement e, string key, float fallback, string sprite)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"layer {sprite}: \"{key}\" must be a number");
        return v.GetSingle();
    }
}
