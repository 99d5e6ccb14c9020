namespace Unbroken.Platform;

/// <summary>An RGBA colour of four bytes; the alpha byte is what a fade changes.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Opaque white: shows white art at the art's own shades.</summary>
    public static Color32 White => new(255, 255, 255, 255);

    /// <summary>The same colour with another alpha byte.</summary>
    public Color32 WithAlpha(byte a) => new(R, G, B, a);

    /// <summary>Alpha as a value from 0 to 1.</summary>
    public float Alpha01 => A / 255f;

    /// <summary>Turns an alpha from 0 to 1 into a byte, clamping outside values.</summary>
    public static byte AlphaToByte(float alpha) =>
        (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);

    /// <summary>Both colours multiplied channel by channel, as a tint multiplies art.</summary>
    public Color32 Multiply(Color32 other) => new(
        (byte)((R * other.R + 127) / 255),
        (byte)((G * other.G + 127) / 255),
        (byte)((B * other.B + 127) / 255),
        (byte)((A * other.A + 127) / 255));

    /// <summary>The colour a fraction <paramref name="t"/> of the way from this one to <paramref name="to"/>.</summary>
    public Color32 Lerp(Color32 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(
            (byte)MathF.Round(R + ((to.R - R) * t)),
            (byte)MathF.Round(G + ((to.G - G) * t)),
            (byte)MathF.Round(B + ((to.B - B) * t)),
            (byte)MathF.Round(A + ((to.A - A) * t)));
    }
}
