/*
 * Keeps a colour as four floats and converts it to and from hex text and packed 32-bit integers.
 * Hex text is first turned into the packed form, then split into components by FromRgba32.
 * Arithmetic does not clamp components, so intermediate results may leave 0 to 1; the range is
 * enforced only when packing.
 */
using System.Globalization;

namespace Vinedash.Engine;

/// <summary>An RGBA colour with components from 0 to 1.</summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    /// <summary>
    /// A default-initialised value has alpha 0 and is transparent, while the constructor assumes 1.
    /// </summary>
    public float A;

    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f, 1);
    /// <summary>
    /// Packing rounds to the nearest byte: 0.5 * 255 + 0.5 is 128, so this becomes 0x808080FF.
    /// </summary>
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>Parses "rrggbb" or "rrggbbaa", with or without a leading '#'.</summary>
    public static Color FromHex(string hex)
    {
        if (!TryParseHex(hex, out var c)) throw new FormatException($"Not a colour: '{hex}'");
        return c;
    }

    public static bool TryParseHex(string hex, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(hex)) return false;
        if (hex[0] == '#') hex = hex[1..];
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so they shift up one byte and get full opacity: "ff8000"
        // becomes 0xFF8000FF.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = FromRgba32(v);
        return true;
    }

    /// <summary>From a packed 0xRRGGBBAA value.</summary>
    public static Color FromRgba32(uint rgba) => new(((rgba >> 24) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);

    /// <summary>Packed 0xRRGGBBAA value.</summary>
    public readonly uint ToRgba32() => ((uint)(Mathf.Clamp01(R) * 255 + 0.5f) << 24) | ((uint)(Mathf.Clamp01(G) * 255 + 0.5f) << 16) | ((uint)(Mathf.Clamp01(B) * 255 + 0.5f) << 8) | (uint)(Mathf.Clamp01(A) * 255 + 0.5f);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Limits the blend to the two end colours; the components themselves are not clamped.
        t = Mathf.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales alpha too, so halving a colour also halves its opacity.
    /// </summary>
    public static Color operator *(Color a, float f) => new(a.R * f, a.G * f, a.B * f, a.A * f);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>
    /// The tolerance absorbs float rounding yet stays well below one 8-bit step (about 0.0039), so
    /// colours from different packed values remain unequal.
    /// </summary>
    public readonly bool Equals(Color o) => MathF.Abs(R - o.R) < 1e-4f && MathF.Abs(G - o.G) < 1e-4f && MathF.Abs(B - o.B) < 1e-4f && MathF.Abs(A - o.A) < 1e-4f;
    public override readonly bool Equals(object obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", R, G, B, A);
}
