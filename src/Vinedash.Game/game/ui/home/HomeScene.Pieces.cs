using System.Globalization;
using Vinedash.Engine;
using Vinedash.Engine.UI;
using Vinedash.Game.Actors;

namespace Vinedash.Game.UI;

/// <summary>Building blocks of the home scene's screens: layout areas, panels, the backdrop, sprites, labels and buttons.</summary>
public static partial class HomeScene
{
    // ------------------------------------------------------------------ pieces

    /// <summary>A 960 x 540 area in the middle of the parent, shrunk on windows narrower than 16:9.</summary>
    private static RectTransform Area(Component parent, string name)
    {
        var rt = UiBuilder.Rect(parent, name).Place(UiAnchor.Center, 0, 0, WIDTH, HEIGHT);
        rt.GameObject.AddComponent<TransformScaler>();
        return rt;
    }

    /// <summary>A panel over the home screen: a dimmer covering the window and a box of the given size in the middle area.</summary>
    private static RectTransform Modal(Ctx ctx, Canvas canvas, string name, float width, float height, out RectTransform box, float y = 0)
    {
        var root = UiBuilder.Rect(canvas, name);
        root.GameObject.AddComponent<ModalLayer>().StopsTime = false;
        UiBuilder.Panel(root, "Dim", new Color(0, 0, 0, 0.6f));
        var area = Area(root, "Content");
        var image = UiBuilder.Image(area, "Box", ctx.Sprite("ui_panel"), width, height).Place(UiAnchor.Center, 0, y);
        image.Type = ImageType.Sliced;
        box = image.RectTransform;
        return root;
    }

    /// <summary>The world's sky, hills and clouds behind the home screen, covering any window shape.</summary>
    private static void Backdrop(Ctx ctx, Canvas canvas, string name, Sprite sky, Sprite hills, Sprite clouds)
    {
        UiBuilder.Panel(canvas, name + "Sky", null, sky).RaycastTarget = false;
        var rt = UiBuilder.Rect(canvas, name).Place(UiAnchor.Center, 0, 0, WIDTH, HEIGHT);
        rt.GameObject.AddComponent<ImageScaler>();
        for (int i = 0; i < 6; i++)
        {
            var c = UiBuilder.Image(rt, "Clouds" + i, clouds, 192, 96).Place(UiAnchor.TopLeft, -96 + i * 192, -20);
            c.RaycastTarget = false;
        }
        HillsStrip(ctx, rt, hills);
    }

    private static Image[] HillsStrip(Ctx ctx, RectTransform parent, Sprite hills)
    {
        var strip = new Image[12];
        for (int i = 0; i < strip.Length; i++)
        {
            var h = UiBuilder.Image(parent, "Hills" + i, hills, 192, 96).Place(UiAnchor.BottomLeft, -960 + i * 192, 0);
            h.RaycastTarget = false;
            strip[i] = h;
        }
        return strip;
    }

    /// <summary>The small standing picture of a character.</summary>
    public static string CharacterSprite(string id) => (string.IsNullOrEmpty(id) ? "cat" : id.ToLowerInvariant()) + "_small_idle_0";

    /// <summary>Sprites and the font of the scene being built.</summary>
    private sealed class Ctx
    {
        private readonly SpriteLibrary _library;
        private readonly IUiFont _font;

        public Ctx(SpriteLibrary library)
        {
            _library = library;
            _font = library?.DefaultFont is { } f ? BitmapUiFont.For(f) : null;
        }

        public Sprite Sprite(string name) => _library?.Get(name);

        /// <summary>The first of <paramref name="names"/> the library has (the last one, shown as missing, when none).</summary>
        public Sprite FirstOf(params string[] names)
        {
            foreach (var name in names)
                if (_library != null && _library.TryGet(name, out var sprite)) return sprite;
            return Sprite(names[^1]);
        }

        public Text Label(Component parent, string name, string text, float size, TextAnchor anchor, Color? color = null)
            => UiBuilder.Label(parent, name, text, size, anchor, color ?? Ink, _font);

        /// <summary>A button with a word; <paramref name="face"/> names a nine-slice face, or the blue button skin when null.</summary>
        public Button Button(Component parent, string name, string label, float width, float height, Action onClick, float fontSize, string face = null)
        {
            Button b;
            if (face == null)
            {
                b = UiBuilder.SkinnedButton(parent, name, _library is null ? null : ButtonSkin.FromLibrary(_library), width, height, onClick, label, fontSize);
            }
            else
            {
                b = UiBuilder.Button(parent, name, Sprite(face), width, height, onClick, label, fontSize);
                b.HighlightedColor = new Color(0.85f, 0.93f, 1f, 1f);
                b.PressedColor = new Color(0.68f, 0.72f, 0.8f, 1f);
            }
            var text = b.Transform.Find("Label")?.GameObject.GetComponent<Text>();
            if (text != null)
            {
                text.Font = _font;
                text.ShadowColor = Dark;
            }
            return b;
        }

        /// <summary>A square button showing an icon (a child named "Icon").</summary>
        public Button IconButton(Component parent, string name, string icon, Action onClick, float size = 56)
        {
            var b = UiBuilder.SkinnedButton(parent, name, _library is null ? null : ButtonSkin.FromLibrary(_library), size, size, onClick);
            var img = UiBuilder.Image(b, "Icon", Sprite(icon), 0, 0, preserveAspect: true);
            img.RectTransform.Stretch(size * 0.2f, size * 0.2f, size * 0.2f, size * 0.2f);
            img.RaycastTarget = false;
            return b;
        }
    }
}
