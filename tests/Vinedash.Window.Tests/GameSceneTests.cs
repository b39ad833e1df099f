using Vinedash.Engine;
using Vinedash.Engine.RaylibBackend;
using Vinedash.Engine.UI;
using Vinedash.Tests;

namespace Vinedash.Window.Tests;

/// <summary>
/// A scene in the game's own art: a row of ground tiles, a character, a text label and a button, drawn in a real
/// window; the captured frame is checked pixel by pixel where the answer is known.
/// </summary>
public sealed class GameSceneTests
{

    [WindowFact]
    public void TilesSpritesTextAndAButtonAreDrawnCrispOverTheLetterboxedWorld()
    {
        TestDisplay.Ensure();
        var library = SpriteLibrary.LoadFolder(Path.Combine(RepoAssets.Folder, "sprites"));
        Assert.Empty(library.Errors);
        Sprites.Library = library;
        var previousFont = UiFonts.Default;
        UiFonts.UseDefault(library.DefaultFont);
        try
        {
            Run(library);
        }
        finally
        {
            UiFonts.Default = previousFont;
            Sprites.Reset();
        }
    }

    private static void Run(SpriteLibrary library)
    {
        var ground = library.Get("w1_ground_top");
        var cat = library.Get("cat_small_idle_0");
        var sky = new Color(0.25f, 0.65f, 0.96f);
        Text label = null;
        Button button = null;

        using var backend = new RaylibBackend(new RaylibBackendOptions { CaptureFrames = true, DisableAudio = true, ForceWindowed = true });
        using var host = new EngineHost(new EngineOptions { Backend = backend, Seed = 1 });
        host.RegisterScene("Scene", 0, _ =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0, 0, -10);
            var camera = cam.AddComponent<Camera>();
            camera.BackgroundColor = sky;
            for (int x = -16; x <= 16; x++)
            {
                var t = new GameObject("tile");
                t.Transform.Position = new Vector3(x, -4, 0);
                t.AddComponent<SpriteRenderer>().Sprite = ground;
            }
            var hero = new GameObject("Cat");
            hero.Transform.Position = new Vector3(-3, -3, 0);
            var r = hero.AddComponent<SpriteRenderer>();
            r.Sprite = cat;
            r.SortingOrder = 10;

            var canvas = UiBuilder.Canvas("HUD");
            label = UiBuilder.Label(canvas, "Title", "VINEDASH 2048", 18, TextAnchor.MiddleLeft).Place(UiAnchor.TopLeft, 20, -20, 400, 40);
            button = UiBuilder.Button(canvas, "Play", library.Get("ui_button_normal"), 200, 64, null, "PLAY", 18);
            button.Place(UiAnchor.Center, 0, 60);
        });
        host.LoadFirstScene();
        for (int i = 0; i < 5; i++) host.Step();

        var frame = backend.LastFrame;
        Assert.True(backend.SaveLastFrame(Shots.PathFor("game-scene.png"), out string why), why);
        var vp = backend.Viewport;
        Assert.Equal((0, 46, 960, 448, 2f), (vp.X, vp.Y, vp.Width, vp.Height, vp.Scale));

        // Bars black, sky where nothing is drawn.
        Assert.Equal(0x000000ffu, frame.GetPixel(480, 20));
        Assert.Equal(0x000000ffu, frame.GetPixel(480, 520));
        Assert.Equal(Rgb(sky), frame.GetPixel(900, 300));

        // Every pixel of the character and of one tile is its atlas pixel at scale 2: opaque ones in their own
        // colour, clear ones showing what lies behind.
        AssertSpritePixels(frame, vp, library.Atlas, cat, new Vector3(-3, -3, 0), Rgb(sky));
        AssertSpritePixels(frame, vp, library.Atlas, ground, new Vector3(2, -4, 0), Rgb(sky));

        // Text: the label's glyphs put white pixels into its top-left box; the box also holds sky.
        var list = new UiDrawList();
        UiSystem.For(host).BuildDrawList(list);
        var glyphBoxes = list.Commands.ToArray().Where(c => c.Owner == label.RectTransform).Select(c => c.Dest).ToList();
        Assert.True(glyphBoxes.Count >= 12, $"expected a quad per glyph, got {glyphBoxes.Count}");
        int white = 0;
        foreach (var g in glyphBoxes)
            for (int y = (int)g.Y; y < (int)g.YMax; y++)
                for (int x = (int)g.X; x < (int)g.XMax; x++)
                    if (frame.GetPixel(x, y) == 0xffffffffu) white++;
        Assert.True(white > 150, $"only {white} text pixels");

        // The button face covers its rectangle (centre 480, 210 at the reference size) and is not sky.
        var face = list.Commands.ToArray().Where(c => c.Owner == button.RectTransform).ToList();
        Assert.NotEmpty(face);
        var bounds = face.Select(c => c.Dest).Aggregate((a, b) => Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax)));
        Assert.Equal(new Rect(380, 178, 200, 64), bounds);
        Assert.NotEqual(Rgb(sky), frame.GetPixel(384, 210));
        Assert.NotEqual(Rgb(sky), frame.GetPixel(480, 240));
        Assert.Equal(Rgb(sky), frame.GetPixel(376, 210));
        Assert.True(backend.UiQuadsDrawn > glyphBoxes.Count);
    }

    /// <summary>Checks the centre of every art pixel of <paramref name="sprite"/> drawn at <paramref name="position"/>.</summary>
    private static void AssertSpritePixels(Texture2D frame, PixelViewport vp, Texture2D atlas, Sprite sprite, Vector3 position, uint behind)
    {
        float s = vp.Scale;
        // The camera sits at the world origin: the origin is the viewport centre.
        float left = vp.X + vp.Width / 2f + (position.X - sprite.Pivot.X * sprite.WorldSize.X) * vp.PixelsPerUnit;
        float top = vp.Y + vp.Height / 2f - (position.Y + (1 - sprite.Pivot.Y) * sprite.WorldSize.Y) * vp.PixelsPerUnit;
        int checkedOpaque = 0;
        for (int j = 0; j < sprite.Rect.Height; j++)
            for (int i = 0; i < sprite.Rect.Width; i++)
            {
                uint art = atlas.GetPixel((int)sprite.Rect.X + i, (int)sprite.Rect.Y + j);
                uint alpha = art & 0xff;
                if (alpha != 0 && alpha != 0xff) continue;
                uint expected = alpha == 0 ? behind : art;
                int x = (int)(left + i * s + s / 2), y = (int)(top + j * s + s / 2);
                uint got = frame.GetPixel(x, y);
                Assert.True(expected == got, $"{sprite.Name} pixel ({i},{j}) at window ({x},{y}): expected {expected:x8}, got {got:x8}");
                if (alpha != 0) checkedOpaque++;
            }
        Assert.True(checkedOpaque > 20, $"{sprite.Name} has only {checkedOpaque} opaque pixels");
    }

    private static uint Rgb(Color c) =>
        ((uint)MathF.Round(c.R * 255) << 24) | ((uint)MathF.Round(c.G * 255) << 16) | ((uint)MathF.Round(c.B * 255) << 8) | 0xff;
}
