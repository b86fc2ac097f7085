using System.Numerics;
using Brickwork.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Brickwork.Desktop;

/// <summary>
/// The particle sprites (soft dot, star, heart, smiley, drop) drawn in code into one texture row, so
/// every particle of a frame goes out in one batch; and the window icon, drawn the same way.
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    public const int Cell = 64;
    public static readonly int Count = Enum.GetValues<ParticleSprite>().Length;

    public SpriteAtlas()
    {
        var img = Raylib.GenImageColor(Cell * Count, Cell, new RlColor(255, 255, 255, 0));
        var pixels = new RlColor[Cell * Count * Cell];
        for (int s = 0; s < Count; s++)
        {
            for (int y = 0; y < Cell; y++)
            for (int x = 0; x < Cell; x++)
            {
                // Sample centred in the pixel, in -1..1 with y up.
                float u = (x + 0.5f) / Cell * 2f - 1f;
                float v = 1f - (y + 0.5f) / Cell * 2f;
                float a = Coverage((ParticleSprite)s, u, v, out float shade);
                byte lum = (byte)(255 * shade);
                pixels[y * Cell * Count + s * Cell + x] = new RlColor(lum, lum, lum, (byte)(255 * MathX.Clamp01(a)));
            }
        }
        Raylib.UnloadImage(img);
        Texture = UploadPixels(pixels, Cell * Count, Cell);
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
    }

    public Texture2D Texture { get; }

    /// <summary>The sprite's cell in texture coordinates (u0, v0, u1, v1).</summary>
    public static Vector4 Uv(ParticleSprite s)
    {
        float w = 1f / Count;
        int i = (int)s;
        if ((uint)i >= (uint)Count) i = 0;
        return new Vector4(i * w, 0f, (i + 1) * w, 1f);
    }

    private static unsafe Texture2D UploadPixels(RlColor[] pixels, int w, int h)
    {
        fixed (RlColor* p = pixels)
        {
            var img = new RlImage { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(img);
        }
    }

    /// <summary>Opacity 0..1 of the sprite at (u, v) in -1..1, and a grey shade for its details.</summary>
    internal static float Coverage(ParticleSprite s, float u, float v, out float shade)
    {
        shade = 1f;
        const float edge = 0.04f; // anti-aliasing width in sprite units
        switch (s)
        {
            case ParticleSprite.SoftDot:
            {
                float r = MathF.Sqrt(u * u + v * v);
                float t = MathX.Clamp01(1f - r);
                return t * t * (3f - 2f * t);
            }
            case ParticleSprite.Star:
            {
                float r = MathF.Sqrt(u * u + v * v);
                float ang = MathF.Atan2(u, v);
                // Five points: the radius swings between inner and outer with the angle.
                float k = MathF.Abs(((ang / (2f * MathF.PI) * 5f) % 1f + 1f) % 1f - 0.5f) * 2f;
                float limit = 0.42f + 0.5f * (1f - k) * (1f - k);
                return Smooth(limit - r, edge);
            }
            case ParticleSprite.Heart:
            {
                float x = u * 1.15f, y = v * 1.15f + 0.2f;
                float q = x * x + y * y - 0.6f;
                float f = q * q * q - x * x * y * y * y;
                return Smooth(-f * 6f, edge);
            }
            case ParticleSprite.Smiley:
            {
                float r = MathF.Sqrt(u * u + v * v);
                float a = Smooth(0.92f - r, edge);
                if (a <= 0) return 0;
                float eyeL = MathF.Sqrt((u + 0.32f) * (u + 0.32f) + (v - 0.28f) * (v - 0.28f));
                float eyeR = MathF.Sqrt((u - 0.32f) * (u - 0.32f) + (v - 0.28f) * (v - 0.28f));
                float mouth = MathF.Abs(MathF.Sqrt(u * u + (v - 0.05f) * (v - 0.05f)) - 0.52f);
                bool dark = eyeL < 0.12f || eyeR < 0.12f || (mouth < 0.07f && v < -0.05f);
                shade = dark ? 0.15f : 1f;
                return a;
            }
            case ParticleSprite.Drop:
            {
                // A circle below, narrowing to a point above.
                float y = v + 0.3f;
                float r = MathF.Sqrt(u * u + y * y);
                float round = 0.55f - r;
                float cone = y > 0 ? (0.55f * (1f - y / 1.2f)) - MathF.Abs(u) : round;
                return Smooth(MathF.Max(round, y > 0 ? MathF.Min(cone, 1.2f - y) : round), edge);
            }
            default:
                return 0;
        }
    }

    private static float Smooth(float distanceInside, float width) => MathX.Clamp01(distanceInside / width * 0.5f + 0.5f);

    /// <summary>The window icon: a little wall of three brick courses on a rounded sky tile.</summary>
    internal static unsafe RlImage MakeIcon(int size)
    {
        var img = Raylib.GenImageColor(size, size, new RlColor(0, 0, 0, 0));
        var sky = new RlColor(120, 180, 235, 255);
        var mortar = new RlColor(225, 215, 195, 255);
        var brick = new RlColor(190, 80, 50, 255);
        float rad = size * 0.2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Rounded tile.
            float dx = MathF.Max(MathF.Max(rad - x, x - (size - 1 - rad)), 0);
            float dy = MathF.Max(MathF.Max(rad - y, y - (size - 1 - rad)), 0);
            if (dx * dx + dy * dy > rad * rad) continue;
            var c = sky;
            float fy = (float)y / size, fx = (float)x / size;
            if (fy > 0.38f && fy < 0.88f && fx > 0.1f && fx < 0.9f)
            {
                int course = (int)((fy - 0.38f) / (0.5f / 3f));
                float local = (fy - 0.38f) - course * (0.5f / 3f);
                float offset = course % 2 == 0 ? 0f : 0.13f;
                float bx = ((fx - 0.1f + offset) % 0.26f);
                bool joint = local < 0.025f || bx < 0.025f;
                c = joint ? mortar : brick;
            }
            Raylib.ImageDrawPixel(ref img, x, y, c);
        }
        return img;
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
