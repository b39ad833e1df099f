namespace Vinedash.Engine.UI;

/// <summary>
/// Builds user interfaces from code. Every method creates a child object (layer "UI") under <c>parent</c> (any
/// component of the parent element: its canvas, rectangle, image, ...) and returns its main component, whose
/// <c>RectTransform</c> and the <see cref="UiPlacement"/> extensions place it:
/// <code>
/// var canvas = UiBuilder.Canvas("HUD", sortingOrder: 10);
/// var hearts = UiBuilder.Label(canvas, "Hearts", "x3", 24, TextAnchor.MiddleLeft).Place(UiAnchor.TopLeft, 60, -20, 120, 32);
/// UiBuilder.Button(canvas, "Pause", pauseSprite, 64, 64, ui.Pause).Place(UiAnchor.TopRight, -16, -16);
/// var pause = UiBuilder.Modal(canvas, "PausePanel", 420, 300, panelSprite, border: new UiBorder(6));
/// UiBuilder.Button(pause.Panel, "Resume", buttonSprite, 200, 56, ui.Resume, "RESUME").Place(UiAnchor.Center, 0, 40);
/// </code>
/// Sizes and positions are canvas units (960 x 540 reference by default), y up.
/// </summary>
public static class UiBuilder
{
    /// <summary>The "UI" layer.</summary>
    public const int UiLayer = 5;

    /// <summary>A root canvas scaled from a reference resolution (960 x 540 unless given) to the window.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, float referenceWidth = Screen.DefaultWidth, float referenceHeight = Screen.DefaultHeight,
        float matchWidthOrHeight = 0.5f)
    {
        var go = new GameObject(name) { Layer = UiLayer };
        RectTransform.Of(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.ReferenceResolution = new Vector2(referenceWidth, referenceHeight);
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        return canvas;
    }

    /// <summary>An empty element (a container), filling the parent unless placed otherwise.</summary>
    public static RectTransform Rect(Component parent, string name)
    {
        var rt = Create(parent, name);
        rt.Stretch();
        return rt;
    }

    /// <summary>A panel filling the parent: a plain colour, or a sprite (nine-sliced when a border is given).</summary>
    public static Image Panel(Component parent, string name, Color? color = null, Sprite sprite = null, UiBorder border = default)
    {
        var image = Image(parent, name, sprite, 0, 0, color);
        image.RectTransform.Stretch();
        if (!border.IsZero) { image.Type = ImageType.Sliced; image.Border = border; }
        return image;
    }

    /// <summary>An image of the given size, centred in the parent.</summary>
    public static Image Image(Component parent, string name, Sprite sprite, float width, float height, Color? color = null, bool preserveAspect = false)
    {
        var rt = Create(parent, name);
        rt.SizeDelta = new Vector2(width, height);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.PreserveAspect = preserveAspect;
        if (sprite is not null && !sprite.Border.IsEmpty) image.Type = ImageType.Sliced; // panels and frames nine-slice themselves
        return image;
    }

    /// <summary>A text label filling the parent (place it to give it its own rectangle).</summary>
    public static Text Label(Component parent, string name, string text, float fontSize = 16f, TextAnchor alignment = TextAnchor.MiddleCenter,
        Color? color = null, IUiFont font = null)
    {
        var rt = Create(parent, name);
        rt.Stretch();
        var label = rt.GameObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color ?? Color.White;
        label.Font = font;
        return label;
    }

    /// <summary>
    /// A push button of the given size, centred in the parent: its face is <paramref name="sprite"/> (or a grey
    /// rectangle), <paramref name="onClick"/> runs on release over it, and <paramref name="label"/> (when given) is a
    /// centred text child named "Label".
    /// </summary>
    public static Button Button(Component parent, string name, Sprite sprite, float width, float height, Action onClick = null,
        string label = null, float fontSize = 16f, Color? labelColor = null)
        => MakeButton<Button>(parent, name, sprite, width, height, onClick, label, fontSize, labelColor);

    /// <summary>A push button with the looks of <paramref name="skin"/> (normal, hover, pressed and disabled sprites).</summary>
    public static Button SkinnedButton(Component parent, string name, ButtonSkin skin, float width, float height, Action onClick = null,
        string label = null, float fontSize = 16f, Color? labelColor = null)
    {
        var button = MakeButton<Button>(parent, name, skin?.Normal, width, height, onClick, label, fontSize, labelColor);
        skin?.ApplyTo(button);
        return button;
    }

    /// <summary>A hold button that holds the control button <paramref name="controlButton"/> while pressed, with an optional icon child named "Icon".</summary>
    public static HoldButton HoldButton(Component parent, string name, string controlButton, Sprite sprite, float width, float height, Sprite icon = null)
    {
        var button = MakeButton<HoldButton>(parent, name, sprite, width, height, null, null, 0, null);
        button.ControlButton = controlButton;
        if (icon is not null)
        {
            var img = Image(button, "Icon", icon, 0, 0, preserveAspect: true);
            img.RectTransform.Stretch(width * 0.18f, height * 0.18f, width * 0.18f, height * 0.18f);
            img.RaycastTarget = false;
        }
        return button;
    }

    /// <summary>A toggle: a background image with a checkmark child named "Checkmark" shown while on.</summary>
    public static Toggle Toggle(Component parent, string name, Sprite background, Sprite checkmark, float size, bool isOn = false, Action<bool> onChanged = null)
    {
        var rt = Create(parent, name);
        rt.SizeDelta = new Vector2(size, size);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Sprite = background;
        if (background is null) bg.Color = new Color(0.85f, 0.85f, 0.85f, 1f);
        var toggle = rt.GameObject.AddComponent<Toggle>();
        var check = Image(rt, "Checkmark", checkmark, 0, 0, checkmark is null ? new Color(0.2f, 0.2f, 0.2f, 1f) : Color.White, preserveAspect: true);
        check.RectTransform.Stretch(size * 0.15f, size * 0.15f, size * 0.15f, size * 0.15f);
        check.RaycastTarget = false;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        if (onChanged is not null) toggle.OnValueChanged += onChanged;
        return toggle;
    }

    /// <summary>A container with a canvas group (opacity, interactivity, pointer blocking), filling the parent.</summary>
    public static CanvasGroup Group(Component parent, string name, float alpha = 1f)
    {
        var rt = Rect(parent, name);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        return group;
    }

    /// <summary>
    /// A modal layer, hidden until opened: a full-window dimmer (<paramref name="dim"/>, default black at 60 %) and a
    /// centred panel of the given size (its <see cref="ModalLayer.Panel"/>; build the content under it).
    /// </summary>
    public static ModalLayer Modal(Component parent, string name, float panelWidth, float panelHeight, Sprite panelSprite = null,
        Color? dim = null, bool stopsTime = true, UiBorder border = default, Color? panelColor = null)
    {
        var rt = Create(parent, name);
        rt.GameObject.SetActive(false);
        rt.Stretch();
        var dimmer = rt.GameObject.AddComponent<Image>();
        dimmer.Color = dim ?? new Color(0, 0, 0, 0.6f);
        var modal = rt.GameObject.AddComponent<ModalLayer>();
        modal.StopsTime = stopsTime;
        modal.Dimmer = dimmer;
        var panel = Image(rt, "Panel", panelSprite, panelWidth, panelHeight, panelColor ?? (panelSprite is null ? new Color(0.16f, 0.18f, 0.28f, 1f) : Color.White));
        if (!border.IsZero) { panel.Type = ImageType.Sliced; panel.Border = border; }
        modal.Panel = panel.RectTransform;
        return modal;
    }

    /// <summary>A progress bar: a back image and a horizontally filled child image named "Fill"; set the fill's <see cref="Image.FillAmount"/>.</summary>
    public static Image ProgressBar(Component parent, string name, float width, float height, Color back, Color fill, Sprite backSprite = null,
        Sprite fillSprite = null, float inset = 0f)
    {
        var bg = Image(parent, name, backSprite, width, height, back);
        var bar = Image(bg, "Fill", fillSprite, 0, 0, fill);
        bar.RectTransform.Stretch(inset, inset, inset, inset);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.RaycastTarget = false;
        return bar;
    }

    private static T MakeButton<T>(Component parent, string name, Sprite sprite, float width, float height, Action onClick, string label,
        float fontSize, Color? labelColor) where T : Button, new()
    {
        var rt = Create(parent, name);
        rt.SizeDelta = new Vector2(width, height);
        var face = rt.GameObject.AddComponent<Image>();
        face.Sprite = sprite;
        if (sprite is null) face.Color = new Color(0.55f, 0.58f, 0.66f, 1f);
        else if (!sprite.Border.IsEmpty) face.Type = ImageType.Sliced;
        var button = rt.GameObject.AddComponent<T>();
        if (onClick is not null) button.OnClick += onClick;
        if (label is not null) Label(rt, "Label", label, fontSize, TextAnchor.MiddleCenter, labelColor);
        return button;
    }

    private static RectTransform Create(Component parent, string name)
    {
        if (parent is null) throw new ArgumentNullException(nameof(parent));
        var go = new GameObject(name) { Layer = UiLayer };
        go.Transform.SetParent(parent.Transform, false);
        return RectTransform.Of(go);
    }
}

/// <summary>Placement shortcuts for any component of an element; each returns the component for chaining.</summary>
public static class UiPlacement
{
    /// <summary>Pins the element at a preset anchor, offset by (x, y) canvas units, with an optional size.</summary>
    public static T Place<T>(this T component, UiAnchor anchor, float x = 0, float y = 0, float width = -1, float height = -1) where T : Component
    {
        var rt = RectTransform.Of(component.GameObject);
        var size = rt.SizeDelta;
        bool wasStretched = rt.AnchorMin != rt.AnchorMax;
        rt.Anchor(anchor);
        if (width >= 0) size.X = width;
        if (height >= 0) size.Y = height;
        // A stretched element placed at a point needs a size of its own; keep it when the new anchor stretches too.
        if (wasStretched && rt.AnchorMin == rt.AnchorMax && width < 0 && height < 0) size = rt.Size;
        rt.SizeDelta = size;
        rt.AnchoredPosition = new Vector2(x, y);
        return component;
    }

    /// <summary>Stretches the element over its parent with insets (left, bottom, right, top).</summary>
    public static T Fill<T>(this T component, float left = 0, float bottom = 0, float right = 0, float top = 0) where T : Component
    {
        RectTransform.Of(component.GameObject).Stretch(left, bottom, right, top);
        return component;
    }

    /// <summary>The element's rectangle.</summary>
    public static RectTransform Rect(this Component component) => RectTransform.Of(component.GameObject);
}
