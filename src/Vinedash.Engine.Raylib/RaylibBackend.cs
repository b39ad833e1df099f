using Raylib_cs;
using Vinedash.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Vinedash.Engine.RaylibBackend;

/// <summary>
/// The desktop backend: a resizable Raylib window (960 x 540 by default, title "Vinedash"), the world drawn
/// pixel-perfect through the main camera with black bars, the user interface over it, keyboard, gamepad, mouse
/// and touch input, and sound. F11 or Alt+Enter toggles fullscreen (kept as "fullscreen" in settings.json);
/// minimising sends the application to the background and pauses it, losing focus pauses it where the settings say so
/// (<see cref="WindowActivity"/>), coming back resumes it; the close button quits.
/// Check <see cref="DisplayCheck.CanOpenWindow"/> before creating one: without a display, Raylib ends the process.
/// </summary>
public sealed class RaylibBackend : IEngineBackend, IWindowControl
{
    public const string FullscreenSetting = "fullscreen";
    /// <summary>Settings: whole-number scaling of the world (true) or filling the window (false), and vertical sync.</summary>
    public const string IntegerScalingSetting = "integerScaling", VSyncSetting = "vsync";

    private readonly RaylibBackendOptions _options;
    private readonly GpuTextures _textures = new();
    private readonly WorldRenderer _world;
    private readonly LightMaskRenderer _lighting;
    private readonly UiRenderer _ui;
    private readonly FrameCapture _capture = new();
    private readonly AudioOutput _audio = new();
    private readonly StatsOverlay _stats = new();
    private InputDevices _input;
    private bool _open;
    private bool _disposed;
    private WindowActivity _activity;
    private int _appliedFrameRate = int.MinValue;
    private bool _closeRequested;
    private bool _fullscreenAtStart;
    private bool _fullscreen;
    private bool _integerScaling = true;
    private bool _vsync;

    public RaylibBackend(RaylibBackendOptions options = null)
    {
        _options = options ?? new RaylibBackendOptions();
        _world = new WorldRenderer(_textures);
        _lighting = new LightMaskRenderer(_textures);
        _ui = new UiRenderer(_textures);
    }

    public bool CloseRequested => _closeRequested;

    /// <summary>True once the window is open.</summary>
    public bool IsOpen => _open;

    /// <summary>The world viewport of the last frame.</summary>
    public PixelViewport Viewport { get; private set; }

    /// <summary>True when a sound device is open (false with no device, or with audio disabled).</summary>
    public bool IsAudioReady => _audio.IsReady;

    /// <summary>Device voices playing audio sources, and one-shots started so far (diagnostics and tests).</summary>
    public int AudioVoices => _audio.VoiceCount;
    public int OneShotsPlayed => _audio.OneShotsPlayed;

    /// <summary>Particles drawn in the last frame.</summary>
    public int ParticlesDrawn => _world.ParticlesLastFrame;

    /// <summary>User-interface quads drawn in the last frame.</summary>
    public int UiQuadsDrawn => _ui.DrawnLastFrame;

    /// <summary>Whether the frame statistics overlay (F3) is shown.</summary>
    public bool StatsOverlayVisible
    {
        get => _stats.Visible;
        set => _stats.Visible = value;
    }

    /// <summary>True when the last frame drew the camera's darkness (<see cref="Camera.Lighting"/>).</summary>
    public bool LightMaskDrawn => _lighting.DrewLastFrame;

    /// <summary>Sprites drawn in the last frame (the ones in view).</summary>
    public int SpritesDrawn => _world.DrawnLastFrame;

    /// <summary>Opens the window. False (with a reason) when it could not be opened; the display is checked first.</summary>
    public bool Open(out string reason)
    {
        reason = null;
        if (_open) return true;
        if (_disposed) { reason = "the backend was closed"; return false; }
        if (!DisplayCheck.CanOpenWindow(out reason)) return false;

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(_options.Width, _options.Height, _options.Title);
        DisplayCheck.ReleaseProbe();
        if (!RL.IsWindowReady())
        {
            reason = "the window could not be created (no OpenGL 3.3 context?)";
            return false;
        }
        _open = true;
        RL.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        // Tests and screenshots keep the asked-for size; a player's window fits the screen and opens where it was.
        if (!_options.ForceWindowed) PlaceWindow();
        // Escape pauses the game; it must not close the window.
        RL.SetExitKey(KeyboardKey.Null);
        // 2D quads are mirrored by flips and by the y-down window; none of them may be culled.
        Rlgl.DisableBackfaceCulling();
        // Raylib leaves the swap interval to the driver, which may wait for vertical sync; an unpaced window asks for
        // none (raylib sets the interval only on a change of its vsync flag: on, then off, ends at 0).
        _integerScaling = Settings.GetBool(IntegerScalingSetting, true);
        if (_options.Unpaced)
        {
            RL.SetWindowState(ConfigFlags.VSyncHint);
            RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
        else VSync = Settings.GetBool(VSyncSetting, true);
        ApplyFrameRate();
        WindowIcon.Apply(Sprites.Library);
        // Switched on the first frame: right after the window opens the size change would not be seen.
        _fullscreenAtStart = !_options.ForceWindowed && Settings.GetBool(FullscreenSetting, false);
        return true;
    }

    public void Initialize(EngineHost host)
    {
        if (!_open && !Open(out string reason)) throw new InvalidOperationException($"Cannot open the window: {reason}");
        _input = new InputDevices(KeyBindings.FromSettings(), _options.Devices);
        _activity = new WindowActivity();
        if (!_options.DisableAudio && !_audio.IsReady) _audio.Open();
        // The atlas goes to the graphics device once, before the first frame needs it.
        var atlas = Sprites.Library.Atlas;
        if (atlas != null) _textures.Get(atlas);
        UpdateScreen();
    }

    /// <summary>Tells the engine the window size and where the world is drawn (before input, so taps map right).</summary>
    private PixelViewport UpdateScreen()
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        Screen.SetSize(w, h);
        var camera = Camera.Main;
        // A camera with a fixed (design) aspect keeps it: the game sees the same view in every window and headless,
        // and the window only scales it. Any other camera takes the window's shape.
        PixelViewport vp;
        if (camera == null) vp = new PixelViewport(0, 0, w, h, 1f, 16f);
        else if (camera.FixedAspect) vp = PixelViewport.Compute(w, h, camera.OrthographicSize * 2f, camera.Aspect, 16f, _integerScaling);
        else
        {
            vp = PixelViewport.Compute(w, h, camera.OrthographicSize * 2f);
            camera.Aspect = vp.Aspect;
        }
        Screen.WorldViewport = vp.Rect;
        Viewport = vp;
        return vp;
    }

    public void BeginFrame(EngineHost host)
    {
        if (!_open) return;
        if (RL.WindowShouldClose()) _closeRequested = true;
        if (_fullscreenAtStart)
        {
            _fullscreenAtStart = false;
            SetFullscreen(true, save: false);
        }

        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        if (RL.IsKeyPressed(KeyboardKey.F11) || (alt && (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter))))
            SetFullscreen(!IsFullscreen, save: true);
        if (RL.IsKeyPressed(KeyboardKey.F3)) _stats.Visible = !_stats.Visible;

        if (_activity != null && _activity.Update(host, RL.IsWindowFocused(), RL.IsWindowMinimized()) && _activity.Paused)
            _input?.ReleaseAll(host.InputState);
        ApplyFrameRate();
        UpdateScreen();
    }

    public void PollInput(EngineHost host, InputState input)
    {
        if (!_open || _input == null) return;
        if (_activity.Paused)
        {
            _input.ReleaseAll(input);
            return;
        }
        _input.Poll(input);
    }

    public void Render(EngineHost host)
    {
        if (!_open) return;
        var vp = UpdateScreen();
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));

        var camera = Camera.Main;
        if (camera != null)
        {
            RL.DrawRectangle(vp.X, vp.Y, vp.Width, vp.Height, QuadBatch.ToBytes(camera.BackgroundColor));
            RL.BeginScissorMode(vp.X, vp.Y, vp.Width, vp.Height);
            _world.Draw(host, camera, vp);
            _lighting.Draw(camera, vp);
            RL.EndScissorMode();
        }

        _ui.Draw(host);
        host.RunGuiPass();
        _ui.DrawList(UiSystem.For(host).GuiDrawList);
        _stats.Draw(host.FrameStats, _world.DrawnLastFrame + _world.ParticlesLastFrame + _ui.DrawnLastFrame);
        if (_options.CaptureFrames)
        {
            Rlgl.DrawRenderBatchActive();
            _capture.Capture();
        }
        RL.EndDrawing();
    }

    private void PlaceWindow()
    {
        int monitor = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        var origin = RL.GetMonitorPosition(monitor);
        var (width, height, x, y) = WindowPlacement.Kept();
        var place = WindowPlacement.Choose((int)origin.X, (int)origin.Y, mw, mh, width, height, x, y);
        RL.SetWindowSize(place.Width, place.Height);
        RL.SetWindowPosition(place.X, place.Y);
    }

    public void EndFrame(EngineHost host)
    {
        if (!_open) return;
        _audio.Update(host.Audio);
        // The windowed size and place are kept for the next start (the settings are written when the game quits).
        if (!_options.ForceWindowed && !IsFullscreen && !RL.IsWindowMinimized())
        {
            var position = RL.GetWindowPosition();
            WindowPlacement.Keep(new WindowPlacement.Placement((int)position.X, (int)position.Y, RL.GetScreenWidth(), RL.GetScreenHeight()));
        }
        if (RL.WindowShouldClose()) _closeRequested = true;
    }

    /// <summary>True while the window covers its monitor.</summary>
    public bool IsFullscreen => _open && _fullscreen;

    /// <summary>Switches between a window and borderless fullscreen on the current monitor.</summary>
    public void SetFullscreen(bool fullscreen, bool save)
    {
        if (!_open || fullscreen == IsFullscreen) return;
        RL.ToggleBorderlessWindowed();
        _fullscreen = fullscreen;
        if (save)
        {
            Settings.SetBool(FullscreenSetting, fullscreen);
            Settings.Save();
        }
    }

    /// <summary>Sets the size of the window's drawing area in pixels (leaving fullscreen first); the engine sees it from the next frame.</summary>
    public void SetWindowSize(int width, int height)
    {
        if (!_open) return;
        if (IsFullscreen) SetFullscreen(false, save: false);
        RL.SetWindowSize(Math.Max(1, width), Math.Max(1, height));
    }

    bool IWindowControl.Fullscreen
    {
        get => IsFullscreen;
        set => SetFullscreen(value, save: false);
    }

    public (int Width, int Height) WindowSize => _open ? (RL.GetScreenWidth(), RL.GetScreenHeight()) : (0, 0);

    public IReadOnlyList<(int Width, int Height)> WindowSizes
    {
        get
        {
            var sizes = new List<(int, int)>();
            if (!_open) return sizes;
            int monitor = RL.GetCurrentMonitor();
            int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
            for (int k = 1; k <= 8; k++)
            {
                int w = WindowPlacement.BaseWidth * k, h = WindowPlacement.BaseHeight * k;
                if (k > 1 && (w > mw || h > mh)) break;
                sizes.Add((w, h));
            }
            return sizes;
        }
    }

    void IWindowControl.SetWindowSize(int width, int height) => SetWindowSize(width, height);

    public bool IntegerScaling
    {
        get => _integerScaling;
        set => _integerScaling = value;
    }

    /// <summary>Vertical sync; an unpaced window never waits for it.</summary>
    public bool VSync
    {
        get => _vsync;
        set
        {
            _vsync = value;
            if (!_open || _options.Unpaced) return;
            if (value) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    public bool PauseOnFocusLoss
    {
        get => _activity?.PauseOnFocusLoss ?? Settings.GetBool(WindowActivity.PauseOnFocusLossSetting, true);
        set { if (_activity != null) _activity.PauseOnFocusLoss = value; }
    }

    public void ReloadBindings() => _input?.Rebind(KeyBindings.FromSettings());

    public bool CapturingPress
    {
        get => _input?.Capturing ?? false;
        set { if (_input != null) _input.Capturing = value; }
    }

    public bool TakeCapturedPress(out InputDevice device, out string name, out bool cancelled)
    {
        device = default;
        name = null;
        cancelled = false;
        return _input != null && _input.TakeCaptured(out device, out name, out cancelled);
    }

    public string GamepadName => _input?.GamepadName;

    /// <summary>True once a frame was captured (with <see cref="RaylibBackendOptions.CaptureFrames"/>).</summary>
    public bool HasCapturedFrame => _capture.HasFrame;

    /// <summary>Writes the last drawn frame as a PNG file. False (with a reason) when no frame was captured.</summary>
    public bool SaveLastFrame(string path, out string reason)
    {
        reason = null;
        if (!_capture.HasFrame)
        {
            reason = _options.CaptureFrames ? "no frame was drawn" : "frame capture was not enabled";
            return false;
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return _capture.SavePng(path, out reason);
    }

    /// <summary>The last captured frame as a texture (0xRRGGBBAA, top row first); null before the first capture.</summary>
    public Texture2D LastFrame => _capture.HasFrame ? new Texture2D(_capture.Width, _capture.Height, (uint[])_capture.Pixels.Clone()) : null;

    private const int UnpacedRate = int.MinValue;

    private void ApplyFrameRate()
    {
        int target = _options.Unpaced || Application.Unpaced ? UnpacedRate
            : _options.LockedFrameRate > 0 ? _options.LockedFrameRate : Application.TargetFrameRate;
        if (target == _appliedFrameRate) return;
        _appliedFrameRate = target;
        int fps = target == UnpacedRate ? 0 : target > 0 ? target : MonitorRate();
        RL.SetTargetFPS(fps);
    }

    private static int MonitorRate()
    {
        int rate = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        return rate > 0 ? rate : 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_open) return;
        _audio.Dispose();
        _textures.Dispose();
        // Raylib keeps its window flags across windows of one process: leave it windowed for the next one.
        if (_fullscreen) RL.ToggleBorderlessWindowed();
        // Hold the display while the window goes, so a following window in this process cannot meet a server reset.
        DisplayCheck.CanOpenWindow(out _);
        RL.CloseWindow();
        _open = false;
    }
}
