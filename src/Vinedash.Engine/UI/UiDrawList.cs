namespace Vinedash.Engine.UI;

/// <summary>What a <see cref="UiDrawCommand"/> draws.</summary>
public enum UiDrawKind : byte
{
    /// <summary>A rectangle filled with <see cref="UiDrawCommand.Color"/>.</summary>
    FilledRect,

    /// <summary>The part <see cref="UiDrawCommand.Source"/> of <see cref="UiDrawCommand.Sprite"/>'s texture stretched over the destination, tinted.</summary>
    Sprite,
}

/// <summary>
/// One quad of the user interface, ready to draw. Every field is final: layout, scaling to the window, group opacity,
/// nine-slicing, fill amounts and text layout have already been applied (a nine-sliced image arrives as up to nine
/// sprite quads, a text label as one sprite quad per glyph).
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;

    /// <summary>Destination in window pixels, origin top-left, y down, before rotation.</summary>
    public Rect Dest;

    /// <summary>Tint (sprites) or fill colour (rectangles), straight (not premultiplied) alpha, opacity already applied.</summary>
    public Color Color;

    /// <summary>The sprite whose texture to sample (null for <see cref="UiDrawKind.FilledRect"/>).</summary>
    public Sprite Sprite;

    /// <summary>Source rectangle in <see cref="Sprite"/>'s texture, in pixels from the texture's top-left corner.</summary>
    public Rect Source;

    /// <summary>Mirror the source horizontally / vertically.</summary>
    public bool FlipX, FlipY;

    /// <summary>Rotation in degrees, clockwise on screen, about <see cref="Pivot"/>; 0 for almost everything.</summary>
    public float Rotation;

    /// <summary>Centre of rotation in window pixels (only meaningful when <see cref="Rotation"/> is not 0).</summary>
    public Vector2 Pivot;

    /// <summary>The element that produced the command (for debugging and tests).</summary>
    public RectTransform Owner;
}

/// <summary>
/// The user interface of one frame as a flat list of quads in back-to-front order, built by
/// <see cref="UiSystem.BuildDrawList"/>. Drawing contract for a backend, each frame after the world:
/// <code>
/// var ui = UiSystem.For(host);
/// ui.BuildDrawList(list);                       // list reused from frame to frame
/// foreach (ref readonly var c in list.Commands)
///     if (c.Kind == UiDrawKind.FilledRect) fill c.Dest with c.Color (rotated by c.Rotation about c.Pivot)
///     else draw c.Source of c.Sprite.Texture into c.Dest, tinted c.Color, mirrored by FlipX/FlipY,
///          rotated by c.Rotation degrees clockwise about c.Pivot
/// </code>
/// Canvases come in ascending <see cref="Canvas.SortingOrder"/>, and within a canvas parents before children and
/// siblings in order, so later commands cover earlier ones. Invisible elements (inactive, disabled, fully transparent,
/// empty or outside the window) are left out. Destinations of unrotated quads are snapped to whole pixels, glyphs are
/// drawn at whole-number scales, so the pixel art stays crisp: draw textures with point (nearest) filtering.
/// Building allocates nothing once the list has grown to the frame's size.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _items = new UiDrawCommand[256];
    private int _count;

    /// <summary>Number of commands.</summary>
    public int Count => _count;

    /// <summary>The commands in drawing order.</summary>
    public ReadOnlySpan<UiDrawCommand> Commands => new(_items, 0, _count);

    public ref readonly UiDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Appends a command.</summary>
    public void Add(in UiDrawCommand command)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = command;
    }
}
