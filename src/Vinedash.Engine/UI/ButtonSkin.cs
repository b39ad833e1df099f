namespace Vinedash.Engine.UI;

/// <summary>The four sprites of a button's looks, swapped in by the button's state.</summary>
public sealed class ButtonSkin
{
    public Sprite Normal { get; set; }
    public Sprite Highlighted { get; set; }
    public Sprite Pressed { get; set; }
    public Sprite Disabled { get; set; }

    /// <summary>The skin named <paramref name="prefix"/>_normal, _hover, _pressed and _disabled in the sprite library
    /// (missing looks fall back to the normal one).</summary>
    public static ButtonSkin FromLibrary(SpriteLibrary library, string prefix = "ui_button")
    {
        if (library is null) throw new ArgumentNullException(nameof(library));
        library.TryGet(prefix + "_hover", out var hover);
        library.TryGet(prefix + "_pressed", out var pressed);
        library.TryGet(prefix + "_disabled", out var disabled);
        return new ButtonSkin { Normal = library.Get(prefix + "_normal"), Highlighted = hover, Pressed = pressed, Disabled = disabled };
    }

    /// <summary>Gives <paramref name="control"/> these looks (sprite swap on its target image).</summary>
    public void ApplyTo(Selectable control)
    {
        control.Transition = SelectionTransition.SpriteSwap;
        control.NormalSprite = Normal;
        control.HighlightedSprite = Highlighted;
        control.PressedSprite = Pressed;
        control.DisabledSprite = Disabled;
        if (control.TargetGraphic is Image image)
        {
            image.Sprite = Normal;
            image.Type = Normal is not null && !Normal.Border.IsEmpty ? ImageType.Sliced : ImageType.Simple;
        }
    }
}
