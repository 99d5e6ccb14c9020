using System.Numerics;
using Raylib_cs;

namespace Unbroken.Desktop;

/// <summary>
/// The window icon, painted in code so the game ships no image files: a rounded tile carrying one
/// unbroken white stroke with round ends, the game in one glance.
/// </summary>
internal static class WindowIcon
{
    public const int Size = 64;

    private static readonly Vector2[] Stroke =
    [
        new(0.28f, 0.30f), new(0.28f, 0.72f), new(0.50f, 0.72f), new(0.50f, 0.30f), new(0.72f, 0.30f), new(0.72f, 0.72f),
    ];

    /// <summary>The icon as R8G8B8A8 bytes, rows top first, straight (not premultiplied) alpha.</summary>
    public static byte[] Paint()
    {
        var pixels = new byte[Size * Size * 4];
        const int samples = 4;
        var tile = new Vector3(0.16f, 0.55f, 0.62f);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float tileCover = 0, lineCover = 0;
                for (int sy = 0; sy < samples; sy++)
                {
                    for (int sx = 0; sx < samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / samples) / Size, (y + (sy + 0.5f) / samples) / Size);
                        if (RoundedSquareDistance(p, 0.04f, 0.18f) <= 0)
                        {
                            tileCover++;
                            if (StrokeDistance(p) <= 0.075f)
                            {
                                lineCover++;
                            }
                        }
                    }
                }

                float a = tileCover / (samples * samples);
                float w = tileCover > 0 ? lineCover / tileCover : 0;
                Vector3 c = Vector3.Lerp(tile, Vector3.One, w);
                int i = (y * Size + x) * 4;
                pixels[i] = (byte)(c.X * 255 + 0.5f);
                pixels[i + 1] = (byte)(c.Y * 255 + 0.5f);
                pixels[i + 2] = (byte)(c.Z * 255 + 0.5f);
                pixels[i + 3] = (byte)(a * 255 + 0.5f);
            }
        }

        return pixels;
    }

    /// <summary>Sets the icon of the open window (raylib copies the pixels).</summary>
    public static unsafe void Apply()
    {
        byte[] pixels = Paint();
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = Size,
                Height = Size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetWindowIcon(image);
        }
    }

    // Signed distance to a rounded square inset by margin, corner radius r (unit coordinates).
    private static float RoundedSquareDistance(Vector2 p, float margin, float r)
    {
        var half = new Vector2(0.5f - margin - r);
        Vector2 q = Vector2.Abs(p - new Vector2(0.5f)) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    private static float StrokeDistance(Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < Stroke.Length; i++)
        {
            Vector2 a = Stroke[i], b = Stroke[i + 1];
            Vector2 ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }

        return best;
    }
}
