namespace Vinedash.Engine.UI;

/// <summary>Looks of the on-screen controls. Null sprites fall back to translucent rectangles.</summary>
public sealed class OnScreenControlsStyle
{
    /// <summary>Button face, and the face while pressed (a darker tint of the face when null).</summary>
    public Sprite Face { get; set; }
    public Sprite PressedFace { get; set; }
    /// <summary>Nine-slice border of the faces in sprite pixels (none when zero).</summary>
    public UiBorder FaceBorder { get; set; }

    public Sprite LeftIcon { get; set; }
    public Sprite RightIcon { get; set; }
    public Sprite JumpIcon { get; set; }
    public Sprite FireIcon { get; set; }
    public Sprite PauseIcon { get; set; }

    /// <summary>The game's look from the sprite library: faces "ui_button_normal" / "ui_button_pressed" and the icons
    /// "ui_icon_left", "ui_icon_right", "ui_icon_jump", "ui_icon_fire", "ui_icon_pause".</summary>
    public static OnScreenControlsStyle FromLibrary(SpriteLibrary library)
    {
        if (library is null) throw new ArgumentNullException(nameof(library));
        return new OnScreenControlsStyle
        {
            Face = library.Get("ui_button_normal"),
            PressedFace = library.TryGet("ui_button_pressed", out var pressed) ? pressed : null,
            LeftIcon = library.Get("ui_icon_left"),
            RightIcon = library.Get("ui_icon_right"),
            JumpIcon = library.Get("ui_icon_jump"),
            FireIcon = library.Get("ui_icon_fire"),
            PauseIcon = library.Get("ui_icon_pause"),
        };
    }

    /// <summary>Size of the movement and action buttons, of the pause button, and the gaps, in canvas units.</summary>
    public float ButtonSize { get; set; } = 84f;
    public float PauseSize { get; set; } = 56f;
    public float Margin { get; set; } = 24f;
    public float Spacing { get; set; } = 16f;

    /// <summary>Colour of the faces (translucent so the level shows through).</summary>
    public Color FaceColor { get; set; } = new(1f, 1f, 1f, 0.55f);
    public Color PressedTint { get; set; } = new(0.6f, 0.6f, 0.6f, 1f);
}

/// <summary>
/// The five on-screen buttons of a level: left and right at the bottom left, fire and jump at the bottom right,
/// pause at the top right. Each is a <see cref="HoldButton"/> holding the control button of the same name
/// ("left", "right", "jump", "fire", "pause") while pressed, and shows its pressed look. Hiding the controls
/// (<see cref="Visible"/> false) releases whatever they held.
/// </summary>
public sealed class OnScreenControls : Behaviour
{
    public HoldButton Left { get; private set; }
    public HoldButton Right { get; private set; }
    public HoldButton Jump { get; private set; }
    public HoldButton Fire { get; private set; }
    public HoldButton Pause { get; private set; }

    /// <summary>The fire button's face, whose colour the game changes with the player's form.</summary>
    public Image FireImage => Fire?.TargetGraphic as Image;

    /// <summary>The five buttons in the order left, right, jump, fire, pause.</summary>
    public IReadOnlyList<HoldButton> Buttons { get; private set; } = Array.Empty<HoldButton>();

    /// <summary>Shows or hides the controls.</summary>
    public bool Visible
    {
        get => GameObject.ActiveSelf;
        set => GameObject.SetActive(value);
    }

    /// <summary>Builds the controls as a child named <paramref name="name"/> filling <paramref name="parent"/> (a canvas or a safe-area element).</summary>
    public static OnScreenControls Create(Component parent, OnScreenControlsStyle style = null, string name = "OnScreenControls")
    {
        style ??= new OnScreenControlsStyle();
        var root = UiBuilder.Rect(parent, name);
        var controls = root.GameObject.AddComponent<OnScreenControls>();
        float s = style.ButtonSize, m = style.Margin, gap = style.Spacing;
        controls.Left = Make(root, "Left", "left", style, style.LeftIcon, s).Place(UiAnchor.BottomLeft, m, m);
        controls.Right = Make(root, "Right", "right", style, style.RightIcon, s).Place(UiAnchor.BottomLeft, m + s + gap, m);
        controls.Jump = Make(root, "Jump", "jump", style, style.JumpIcon, s).Place(UiAnchor.BottomRight, -m, m);
        controls.Fire = Make(root, "Fire", "fire", style, style.FireIcon, s).Place(UiAnchor.BottomRight, -(m + s + gap), m);
        controls.Pause = Make(root, "Pause", "pause", style, style.PauseIcon, style.PauseSize).Place(UiAnchor.TopRight, -m, -m);
        controls.Buttons = new[] { controls.Left, controls.Right, controls.Jump, controls.Fire, controls.Pause };
        return controls;
    }

    private static HoldButton Make(RectTransform root, string name, string control, OnScreenControlsStyle style, Sprite icon, float size)
    {
        var b = UiBuilder.HoldButton(root, name, control, style.Face, size, size, icon);
        var face = (Image)b.TargetGraphic;
        face.Color = style.FaceColor;
        if (!style.FaceBorder.IsZero && style.Face is not null) { face.Type = ImageType.Sliced; face.Border = style.FaceBorder; }
        else if (style.Face is not null && !style.Face.Border.IsEmpty) face.Type = ImageType.Sliced;
        if (style.PressedFace is not null)
        {
            b.Transition = SelectionTransition.SpriteSwap;
            b.NormalSprite = style.Face;
            b.PressedSprite = style.PressedFace;
        }
        else
        {
            b.Transition = SelectionTransition.ColorTint;
            b.PressedColor = style.PressedTint;
            b.HighlightedColor = Color.White;
        }
        if (icon is null)
        {
            // No icon yet: a short text mark keeps the buttons tellable apart.
            string mark = control switch { "left" => "<", "right" => ">", "jump" => "^", "fire" => "*", _ => "II" };
            UiBuilder.Label(b, "Icon", mark, size * 0.4f);
        }
        return b;
    }
}
