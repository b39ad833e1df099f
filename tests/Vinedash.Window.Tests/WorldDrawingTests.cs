using Vinedash.Engine;
using Vinedash.Engine.RaylibBackend;

namespace Vinedash.Window.Tests;

/// <summary>Opens a real window, draws a small world and checks the pixels of the captured frame.</summary>
public sealed class WorldDrawingTests
{
    // A 48 x 16 test atlas: a solid tile, a two-colour sprite (left half / right half) and a white square.
    private const uint TileColor = 0xb13e53ff;
    private const uint LeftColor = 0x3b5dc9ff;
    private const uint RightColor = 0xffcd75ff;
    private const uint WhiteColor = 0xffffffff;

    private static Texture2D MakeAtlas()
    {
        var t = new Texture2D(48, 16) { Name = "test-atlas" };
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 48; x++)
                t.SetPixel(x, y, x < 16 ? TileColor : x < 24 ? LeftColor : x < 32 ? RightColor : WhiteColor);
        return t;
    }

    private static SpriteRenderer AddSprite(string name, Sprite sprite, Vector3 position, int order = 0)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    [WindowFact]
    public void WorldIsDrawnPixelPerfectWithLetterboxSortingFlipsRotationAndTranslucency()
    {
        TestDisplay.Ensure();
        var atlas = MakeAtlas();
        var tile = new Sprite("tile", atlas, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
        var twoTone = new Sprite("two-tone", atlas, new Rect(16, 0, 16, 16), new Vector2(0.5f, 0.5f));
        var white = new Sprite("white", atlas, new Rect(32, 0, 16, 16), new Vector2(0.5f, 0.5f));

        using var backend = new RaylibBackend(new RaylibBackendOptions { CaptureFrames = true, DisableAudio = true, ForceWindowed = true });
        using var host = new EngineHost(new EngineOptions { Backend = backend, Seed = 1 });
        host.RegisterScene("Test", 0, _ =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            var camera = cam.AddComponent<Camera>();
            camera.OrthographicSize = 7;
            camera.BackgroundColor = new Color(0.16f, 0.21f, 0.44f);

            AddSprite("tile", tile, new Vector3(0, 0, 0));
            AddSprite("plain", twoTone, new Vector3(-4, 2, 0));
            AddSprite("flipped", twoTone, new Vector3(-2, 2, 0)).FlipX = true;
            AddSprite("mirrored", twoTone, new Vector3(0, 2, 0)).Transform.LocalScale = new Vector3(-1, 1, 1);
            AddSprite("turned", twoTone, new Vector3(2, 2, 0)).Transform.EulerAngles = new Vector3(0, 0, 90);
            // Sorting: the white square is created first but ordered above the tile it overlaps.
            AddSprite("on top", white, new Vector3(4, 0, 0), order: 5);
            AddSprite("below", tile, new Vector3(4.5f, 0, 0), order: 1);
            AddSprite("ghost", white, new Vector3(-4, -2, 0)).Color = new Color(1, 1, 1, 0.5f);
            AddSprite("far away", tile, new Vector3(100, 0, 0));

            // A still particle in a known colour (white sprite tinted green, drawn one unit big).
            var sparks = new GameObject("Sparks");
            sparks.Transform.Position = new Vector3(-2, -2, 0);
            var ps = sparks.AddComponent<ParticleSystem>();
            ps.Sprite = white;
            ps.PlayOnAwake = false;
            ps.MinSpeed = ps.MaxSpeed = 0;
            ps.MinLifetime = ps.MaxLifetime = 10;
            ps.StartColor = ps.EndColor = new Color(0.22f, 0.72f, 0.39f);
            ps.StartSize = ps.EndSize = 1;
            ps.Emit(1);
        });
        host.LoadFirstScene();
        for (int i = 0; i < 3; i++) host.Step();

        var frame = backend.LastFrame;
        Assert.NotNull(frame);
        Assert.True(backend.SaveLastFrame(Shots.PathFor("world.png"), out string why), why);
        Assert.Equal((960, 540), (frame.Width, frame.Height));

        // 540 px high shows 14 tiles of 16 px at scale 2 (448 px): 46 px black bars above and below.
        Assert.Equal(new PixelViewport(0, 46, 960, 448, 2, 32).Rect, backend.Viewport.Rect);
        Assert.Equal(960f / 448f, Camera.Main.Aspect, 3);
        uint bar = 0x000000ff;
        Assert.Equal(bar, frame.GetPixel(10, 10));
        Assert.Equal(bar, frame.GetPixel(10, 45));
        Assert.Equal(bar, frame.GetPixel(950, 494));
        Assert.Equal(bar, frame.GetPixel(500, 539));
        uint sky = Rgb(0.16f, 0.21f, 0.44f);
        Assert.Equal(sky, frame.GetPixel(10, 46));
        Assert.Equal(sky, frame.GetPixel(950, 493));

        // World (0,0) is the viewport centre (480, 270); one unit is 32 px; the tile covers 464..495 x 254..285.
        Assert.Equal(TileColor, frame.GetPixel(464, 254));
        Assert.Equal(TileColor, frame.GetPixel(495, 285));
        Assert.Equal(sky, frame.GetPixel(463, 270));
        Assert.Equal(sky, frame.GetPixel(496, 270));

        // Plain two-tone at (-4, 2): centre (352, 206), left half blue.
        Assert.Equal(LeftColor, frame.GetPixel(340, 206));
        Assert.Equal(RightColor, frame.GetPixel(364, 206));
        // Flipped and mirrored ones show the halves swapped.
        Assert.Equal(RightColor, frame.GetPixel(404, 206));
        Assert.Equal(LeftColor, frame.GetPixel(428, 206));
        Assert.Equal(RightColor, frame.GetPixel(468, 206));
        Assert.Equal(LeftColor, frame.GetPixel(492, 206));
        // Turned 90 degrees anticlockwise: the left half ends up at the bottom.
        Assert.Equal(LeftColor, frame.GetPixel(544, 218));
        Assert.Equal(RightColor, frame.GetPixel(544, 194));

        // Higher sorting order on top where the two overlap (the white square covers 592..623, the tile 608..639).
        Assert.Equal(WhiteColor, frame.GetPixel(620, 270));
        Assert.Equal(TileColor, frame.GetPixel(630, 270));

        // Half-transparent white over the sky at (-4, -2): centre (352, 334).
        uint ghost = frame.GetPixel(352, 334);
        AssertNear(Blend(sky, WhiteColor, 0.5f), ghost, 3);

        // Only what is in view is drawn: the tile at x = 100 is left out.
        Assert.Equal(8, backend.SpritesDrawn);

        // The particle at (-2, -2): a 32 px square centred on (416, 334).
        Assert.Equal(1, backend.ParticlesDrawn);
        Assert.Equal(Rgb(0.22f, 0.72f, 0.39f), frame.GetPixel(416, 334));
        Assert.Equal(Rgb(0.22f, 0.72f, 0.39f), frame.GetPixel(401, 319));
        Assert.Equal(sky, frame.GetPixel(398, 334));
    }

    [WindowFact]
    public void TheCamerasDarknessShadesTheWorldAndLeavesItsLightsClear()
    {
        TestDisplay.Ensure();
        var atlas = MakeAtlas();
        var white = new Sprite("white", atlas, new Rect(32, 0, 16, 16), new Vector2(0.5f, 0.5f));
        Camera camera = null;
        var mask = new LightMask { Darkness = 0.75f };

        using var backend = new RaylibBackend(new RaylibBackendOptions { CaptureFrames = true, DisableAudio = true, ForceWindowed = true });
        using var host = new EngineHost(new EngineOptions { Backend = backend, Seed = 1 });
        host.RegisterScene("Dark", 0, _ =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            camera = cam.AddComponent<Camera>();
            camera.OrthographicSize = 7;
            camera.Lighting = mask;
            for (int x = -10; x <= 10; x++) AddSprite("white", white, new Vector3(x, 0, 0));
        });
        mask.AddLight(new Vector2(-6, 0), 3f);
        host.LoadFirstScene();
        for (int i = 0; i < 3; i++) host.Step();

        var frame = backend.LastFrame;
        Assert.True(backend.SaveLastFrame(Shots.PathFor("world-dark.png"), out string why), why);
        Assert.True(backend.LightMaskDrawn);
        // World (x, 0) is window pixel (480 + 32 x, 270).
        uint shaded = Blend(WhiteColor, 0x1a1c2cff, 0.75f);
        Assert.Equal(WhiteColor, frame.GetPixel(480 - 6 * 32, 270));           // the light's centre
        Assert.Equal(WhiteColor, frame.GetPixel(480 - 5 * 32, 270));           // within its core
        AssertNear(shaded, frame.GetPixel(480 + 6 * 32, 270), 3);              // far from it
        AssertNear(shaded, frame.GetPixel(480 - 10 * 32 + 4, 270), 3);
        // Its edge fades: at three quarters of the radius the white is half shaded, smoothly.
        uint edge = frame.GetPixel(480 - 6 * 32 + 72, 270);
        AssertNear(Blend(WhiteColor, 0x1a1c2cff, 0.375f), edge, 12);

        mask.Darkness = 0f;
        host.Step();
        Assert.False(backend.LightMaskDrawn);
        Assert.Equal(WhiteColor, backend.LastFrame.GetPixel(480 + 6 * 32, 270));
    }

    private static uint Rgb(float r, float g, float b) =>
        ((uint)MathF.Round(r * 255) << 24) | ((uint)MathF.Round(g * 255) << 16) | ((uint)MathF.Round(b * 255) << 8) | 0xff;

    private static uint Blend(uint under, uint over, float alpha)
    {
        uint C(int shift) => (uint)MathF.Round(((under >> shift) & 0xff) * (1 - alpha) + ((over >> shift) & 0xff) * alpha);
        return (C(24) << 24) | (C(16) << 16) | (C(8) << 8) | 0xff;
    }

    private static void AssertNear(uint expected, uint actual, int tolerance)
    {
        for (int shift = 8; shift <= 24; shift += 8)
        {
            int e = (int)((expected >> shift) & 0xff), a = (int)((actual >> shift) & 0xff);
            Assert.True(Math.Abs(e - a) <= tolerance, $"expected {expected:x8}, got {actual:x8}");
        }
    }
}
