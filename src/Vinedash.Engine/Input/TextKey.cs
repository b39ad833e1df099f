namespace Vinedash.Engine;

/// <summary>Editing and navigation keys reported to text input (a console, a name field), with key repeat.</summary>
public enum TextKey : byte
{
    Enter,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    PageUp,
    PageDown,
    Tab,
    Escape,
    /// <summary>The key left of 1 on a US keyboard (backquote / grave accent).</summary>
    Backquote,
    F1,
}

/// <summary>One press (or repeat) of a <see cref="TextKey"/>, with the modifiers held at the time.</summary>
public readonly record struct TextKeyPress(TextKey Key, bool Shift, bool Control);
