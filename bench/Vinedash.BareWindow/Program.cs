using System.Diagnostics;
using Raylib_cs;

namespace Vinedash.BareWindow;

/// <summary>
/// A bare Raylib-cs window of the game's default size. <c>first-frame</c>: prints the milliseconds from the process
/// start to the end of its first drawn frame, then closes. <c>frames N QUADS</c>: draws N uncapped frames of QUADS
/// textured tile-sized quads and prints the mean frame time, the bytes allocated per frame and the peak memory.
/// Run under <c>xvfb-run -a</c> without a display.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "first-frame";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(960, 540, "bare");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window"); return 1; }
        if (mode == "first-frame")
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(41, 54, 111, 255));
            Raylib.EndDrawing();
            using var process = Process.GetCurrentProcess();
            Console.WriteLine($"{{\"firstFrameMs\":{(DateTime.Now - process.StartTime).TotalMilliseconds:F0}}}");
            Raylib.CloseWindow();
            return 0;
        }
        int frames = int.Parse(args[1]), quads = int.Parse(args[2]);
        Raylib.SetTargetFPS(0);
        var image = Raylib.GenImageChecked(256, 256, 16, 16, new Color(200, 120, 60, 255), new Color(60, 120, 200, 255));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        var rng = new Random(13);
        var sources = new Rectangle[quads];
        var targets = new Rectangle[quads];
        for (int i = 0; i < quads; i++)
        {
            sources[i] = new Rectangle(rng.Next(16) * 16, rng.Next(16) * 16, 16, 16);
            targets[i] = new Rectangle(rng.Next(960 - 38), rng.Next(540 - 38), 38, 38);
        }
        long alloc0 = 0;
        var clock = new Stopwatch();
        for (int f = 0; f < frames + 60; f++)
        {
            if (f == 60) { alloc0 = GC.GetAllocatedBytesForCurrentThread(); clock.Start(); }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(41, 54, 111, 255));
            for (int i = 0; i < quads; i++) Raylib.DrawTexturePro(texture, sources[i], targets[i], System.Numerics.Vector2.Zero, 0f, Color.White);
            Raylib.EndDrawing();
        }
        clock.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        using (var process = Process.GetCurrentProcess())
            Console.WriteLine($"{{\"frames\":{frames},\"meanMs\":{clock.Elapsed.TotalMilliseconds / frames:F3},\"allocBytesPerFrame\":{alloc / frames},\"peakMB\":{process.PeakWorkingSet64 / 1048576.0:F1}}}");
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        return 0;
    }
}
