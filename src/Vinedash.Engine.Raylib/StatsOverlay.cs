using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vinedash.Engine.RaylibBackend;

/// <summary>
/// The frame statistics overlay (F3): FPS, mean, 99th percentile and longest frame time, draw calls and bytes
/// allocated per frame over the host's recent frames, in the window's top-left corner. Its text is rebuilt twice a
/// second, so showing it costs next to nothing and hiding it costs nothing.
/// </summary>
internal sealed class StatsOverlay
{
    private const int RefreshFrames = 30;
    private const int FontSize = 16;

    private string[] _lines = Array.Empty<string>();
    private int _framesToRefresh;

    public bool Visible { get; set; }

    /// <summary>Draws the overlay when visible; <paramref name="drawCalls"/> are the draw calls of the last frame.</summary>
    public void Draw(FrameStatistics stats, int drawCalls)
    {
        if (!Visible) return;
        if (--_framesToRefresh <= 0)
        {
            _framesToRefresh = RefreshFrames;
            stats.Recent(out float mean, out float p99, out float max, out long alloc);
            _lines = new[]
            {
                $"FPS {(mean > 0 ? 1000f / mean : 0):F0}",
                $"frame {mean:F2} ms  p99 {p99:F2}  max {max:F2}",
                $"draw calls {drawCalls}",
                $"alloc {alloc} B/frame",
            };
        }
        int width = 0;
        foreach (var line in _lines) width = Math.Max(width, RL.MeasureText(line, FontSize));
        RL.DrawRectangle(4, 4, width + 12, _lines.Length * (FontSize + 4) + 8, new Raylib_cs.Color(0, 0, 0, 170));
        for (int i = 0; i < _lines.Length; i++)
            RL.DrawText(_lines[i], 10, 10 + i * (FontSize + 4), FontSize, new Raylib_cs.Color(255, 255, 255, 255));
    }
}
