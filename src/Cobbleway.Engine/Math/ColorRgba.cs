/*
 * Holds a colour as four floats and builds it from bytes or hex text: FromHex parses into one
 * packed integer and hands its four bytes to FromBytes, which divides them by 255. Lerp clamps its
 * t, but the constructor, the product and WithAlpha store channels as given, so values outside
 * 0..1 pass through. Equality compares the channels exactly, with no tolerance.
 */
namespace Cobbleway.Engine;

/// <summary>Four 32-bit floats in 0..1.</summary>
public struct ColorRgba : IEquatable<ColorRgba>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public ColorRgba(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static ColorRgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static ColorRgba FromHex(string hex)
    {
        string s = hex.TrimStart('#');
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out uint v))
            throw new FormatException($"Colour '{hex}' is not #rrggbb or #rrggbbaa");
        // Six digits carry no alpha, so they move up one byte and 0xFF fills the lowest: #102030
        // becomes 0x102030FF, the same layout as eight digits, and is opaque.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public static readonly ColorRgba white = new(1f, 1f, 1f, 1f);
    public static readonly ColorRgba black = new(0f, 0f, 0f, 1f);
    public static readonly ColorRgba clear = new(0f, 0f, 0f, 0f);

    /// <summary>
    /// Multiplies channel by channel, alpha included, so white leaves a colour unchanged.
    /// </summary>
    public static ColorRgba operator *(ColorRgba x, ColorRgba y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static bool operator ==(ColorRgba x, ColorRgba y) => x.r == y.r && x.g == y.g && x.b == y.b && x.a == y.a;
    public static bool operator !=(ColorRgba x, ColorRgba y) => !(x == y);

    public readonly ColorRgba WithAlpha(float alpha) => new(r, g, b, alpha);
    public static ColorRgba Lerp(ColorRgba x, ColorRgba y, float t)
    {
        t = Mathf.Clamp01(t);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public readonly bool Equals(ColorRgba other) => this == other;
    public override readonly bool Equals(object? obj) => obj is ColorRgba c && this == c;
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
