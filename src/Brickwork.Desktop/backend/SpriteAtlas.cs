using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Content.Art;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// Every picture the window draws in code, in one mipmapped texture so that particles and the
/// interface's images go out in few batches: the particle sprites (soft dot, star, heart, smiley,
/// drop; <see cref="ParticleSpriteArt"/>) and the interface's sprites (<see cref="SpriteNames"/>, painted by
/// <see cref="SpriteArt"/>): the layout of the cells and their rasterising. Kept on disk by <see cref="SpriteAtlasCache"/>.
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    /// <summary>Texels across one cell: sharp up to about 200 px on the screen, mipmaps below.</summary>
    public const int Cell = 128;
    public const int Columns = 8;
    public static readonly int ParticleCount = Enum.GetValues<ParticleSprite>().Length;
    public static readonly int Count = ParticleCount + SpriteArt.UiNames.Length;
    public static readonly int Rows = (Count + Columns - 1) / Columns;
    public static int Width => Cell * Columns;
    public static int Height => Cell * Rows;

    private static readonly Dictionary<string, SpriteCell> ByName = BuildNames();

    /// <summary>Paints the atlas here and now (see <see cref="SpriteAtlasCache.PaintAsync"/> to paint it while other start-up work runs).</summary>
    public SpriteAtlas() : this(Paint()) { }

    /// <summary>
    /// An atlas of texels made earlier: the top level (<see cref="Paint"/>) or the whole chain
    /// (<see cref="SpriteAtlasCache.PaintOrLoad"/>). Needs the window's GL context.
    /// </summary>
    public SpriteAtlas(RlColor[] pixels)
    {
        // Mipmaps from the CPU: the GPU's own mipmap generation costs software GL a shader compile.
        var chain = pixels.Length == ChainLength ? pixels : WithMipmaps(pixels);
        var tex = UploadPixels(chain, Width, Height, MipLevels);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Texture = tex;
    }

    /// <summary>Levels from the full size down to one texel.</summary>
    public static readonly int MipLevels = 1 + (int)Math.Log2(Math.Max(Width, Height));

    /// <summary>Texels of all levels together.</summary>
    public static readonly int ChainLength = ChainSize();

    private static int ChainSize()
    {
        int n = 0;
        for (int l = 0, w = Width, h = Height; l < MipLevels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) n += w * h;
        return n;
    }

    /// <summary>
    /// The top level followed by each smaller level, every texel the alpha-weighted mean of the four
    /// below it (so transparent white around a shape never pales its edge).
    /// </summary>
    internal static RlColor[] WithMipmaps(RlColor[] top)
    {
        var chain = new RlColor[ChainLength];
        top.AsSpan().CopyTo(chain);
        int src = 0, dst = top.Length;
        for (int l = 1, w = Width, h = Height; l < MipLevels; l++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                var a = chain[src + y0 * w + x0];
                var b = chain[src + y0 * w + x1];
                var c = chain[src + y1 * w + x0];
                var d = chain[src + y1 * w + x1];
                int sa = a.A + b.A + c.A + d.A;
                chain[dst + y * nw + x] = sa == 0
                    ? new RlColor(255, 255, 255, 0)
                    : new RlColor(
                        (byte)((a.R * a.A + b.R * b.A + c.R * c.A + d.R * d.A + sa / 2) / sa),
                        (byte)((a.G * a.A + b.G * b.A + c.G * c.A + d.G * d.A + sa / 2) / sa),
                        (byte)((a.B * a.A + b.B * b.A + c.B * c.A + d.B * d.A + sa / 2) / sa),
                        (byte)((sa + 2) / 4));
            }
            src = dst;
            dst += nw * nh;
            w = nw;
            h = nh;
        }
        return chain;
    }

    public Texture2D Texture { get; }

    /// <summary>The particle sprite's cell in texture coordinates (u0, v0, u1, v1).</summary>
    public static Vector4 Uv(ParticleSprite s)
    {
        int i = (int)s;
        if ((uint)i >= (uint)ParticleCount) i = 0;
        return CellUv(i);
    }

    /// <summary>The cell of a sprite by its name (exact): an interface name or a particle sprite's; false for any other.</summary>
    public static bool TryFind(string name, out SpriteCell cell) => ByName.TryGetValue(name, out cell);

    private static Vector4 CellUv(int index)
    {
        int col = index % Columns, row = index / Columns;
        return new Vector4((float)col / Columns, (float)row / Rows, (float)(col + 1) / Columns, (float)(row + 1) / Rows);
    }

    private static Dictionary<string, SpriteCell> BuildNames()
    {
        var d = new Dictionary<string, SpriteCell>(StringComparer.Ordinal);
        foreach (var s in Enum.GetValues<ParticleSprite>()) d[s.ToString()] = new SpriteCell(CellUv((int)s), SpriteFit.Fit);
        for (int i = 0; i < SpriteArt.UiNames.Length; i++)
        {
            var name = SpriteArt.UiNames[i];
            d[name] = new SpriteCell(CellUv(ParticleCount + i), SpriteArt.FitOf(name));
        }
        return d;
    }

    /// <summary>
    /// The atlas's texels (straight alpha, top row first), a cell per worker: every texel is a pure
    /// function of where it is.
    /// </summary>
    internal static RlColor[] Paint()
    {
        var pixels = new RlColor[Width * Height];
        Parallel.For(0, Count, cell => PaintCell(pixels, cell));
        return pixels;
    }

    private static void PaintCell(RlColor[] pixels, int index)
    {
        const float pixel = 2f / Cell;
        int w = Width;
        int x0 = index % Columns * Cell, y0 = index / Columns * Cell;
        for (int y = 0; y < Cell; y++)
        {
            // Sample centred in the texel, in -1..1 with y up.
            float v = 1f - (y + 0.5f) / Cell * 2f;
            int rowStart = (y0 + y) * w + x0;
            for (int x = 0; x < Cell; x++)
            {
                float u = (x + 0.5f) / Cell * 2f - 1f;
                Vector4 c;
                if (index < ParticleCount)
                {
                    float a = MathX.Clamp01(ParticleSpriteArt.Coverage((ParticleSprite)index, u, v, out float shade));
                    c = new Vector4(shade * a, shade * a, shade * a, a);
                }
                else c = SpriteArt.Ui(index - ParticleCount, u, v, pixel);
                pixels[rowStart + x] = Straight(c);
            }
        }
    }

    // Transparent texels keep a white colour, so that filtering toward them does not darken tinted edges.
    private static RlColor Straight(Vector4 premultiplied)
    {
        float a = premultiplied.W;
        if (a <= 1f / 512f) return new RlColor(255, 255, 255, 0);
        var rgb = new Vector3(premultiplied.X, premultiplied.Y, premultiplied.Z) / a;
        return new RlColor(Byte(rgb.X), Byte(rgb.Y), Byte(rgb.Z), Byte(a));
    }

    private static byte Byte(float f) => (byte)(MathX.Clamp01(f) * 255f + 0.5f);

    private static unsafe Texture2D UploadPixels(RlColor[] pixels, int w, int h, int levels)
    {
        fixed (RlColor* p = pixels)
        {
            var img = new RlImage { Data = p, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(img);
        }
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
