using Vinedash.Engine;
using Vinedash.Engine.UI;

namespace Vinedash.Engine.Tests.UI;

/// <summary>A backend that only reports a pointer the test moves, as a window backend would in its input poll.</summary>
internal sealed class PointerBackend : IEngineBackend
{
    public Vector2 Position;
    public bool Held;
    /// <summary>Buttons held this frame (as a test script).</summary>
    public readonly HashSet<string> Keys = new();
    public bool CloseRequested => false;
    public void Initialize(EngineHost host) { }
    public void BeginFrame(EngineHost host) { }
    public void PollInput(EngineHost host, InputState input)
    {
        input.SetPointer(Position, Held);
        foreach (var b in InputState.AllButtons) input.SetButton(b, Keys.Contains(b), InputSource.Script);
    }
    public void Render(EngineHost host) { }
    public void EndFrame(EngineHost host) { }
    public void Dispose() { }
}

/// <summary>A monospaced test font: every glyph 5 x 7 font pixels, advance 6, line height 8.</summary>
internal sealed class BlockFont : IUiFont
{
    public readonly Sprite Glyph = new("glyph", new Texture2D(5, 7), new Rect(0, 0, 5, 7), new Vector2(0, 1));
    public int Height => 7;
    public int LineHeight => 8;

    public Vector2 Measure(string text, float scale)
    {
        int widest = 0, lines = 1, current = 0;
        foreach (char c in text)
        {
            if (c == '\n') { lines++; current = 0; continue; }
            widest = Math.Max(widest, ++current);
        }
        return new Vector2(widest == 0 ? 0 : (widest * 6 - 1) * scale, ((lines - 1) * 8 + 7) * scale);
    }

    public void Layout(string text, float scale, List<UiGlyph> output)
    {
        output.Clear();
        int x = 0, line = 0;
        foreach (char c in text)
        {
            if (c == '\n') { x = 0; line++; continue; }
            if (c != ' ') output.Add(new UiGlyph { Sprite = Glyph, Rect = new Rect(x * 6 * scale, line * 8 * scale, 5 * scale, 7 * scale) });
            x++;
        }
    }
}

/// <summary>A headless host with a pointer, for canvas tests.</summary>
internal sealed class UiRig : IDisposable
{
    public readonly PointerBackend Pointer = new();
    public readonly EngineHost Host;

    public UiRig(int width = 960, int height = 540)
    {
        Host = new EngineHost(new EngineOptions { Backend = Pointer, Seed = 1 });
        Host.RegisterScene("Test", 0, _ => { });
        Host.LoadFirstScene();
        Screen.SetSize(width, height);
    }

    public UiSystem Ui => UiSystem.For(Host);

    /// <summary>Moves the pointer and runs a frame.</summary>
    public void Frame(float x, float y, bool held)
    {
        Pointer.Position = new Vector2(x, y);
        Pointer.Held = held;
        Host.Step();
    }

    /// <summary>Presses and releases a keyboard button (one frame down, one frame up), the pointer left where it is.</summary>
    public void Press(string button)
    {
        Pointer.Keys.Add(button);
        Host.Step();
        Pointer.Keys.Remove(button);
        Host.Step();
    }

    /// <summary>Press at one point, release at another (two frames each side).</summary>
    public void Tap(float x, float y, float releaseX = float.NaN, float releaseY = float.NaN)
    {
        Frame(x, y, false);
        Frame(x, y, true);
        Frame(float.IsNaN(releaseX) ? x : releaseX, float.IsNaN(releaseY) ? y : releaseY, true);
        Frame(float.IsNaN(releaseX) ? x : releaseX, float.IsNaN(releaseY) ? y : releaseY, false);
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        Host.Dispose();
    }
}
