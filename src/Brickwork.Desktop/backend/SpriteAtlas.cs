using System.Numerics;
using Brickwork.Engine;
using Brickwork.Game.Content.Art;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Brickwork.Desktop;

/// <summary>
/// Every picture the window draws in code, in one mipmapped texture so that particles and the
/// interface's images go out in few batches: the particle sprites (soft dot, star, heart, smiley,
/// drop) and the interface's sprites (<see cref="SpriteArt.UiNames"/>). Also the window icon.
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

    /// <summary>Paints the atlas here and now (see <see cref="PaintAsync"/> to paint it while other start-up work runs).</summary>
    public SpriteAtlas() : this(Paint()) { }

    /// <summary>
    /// An atlas of texels made earlier: the top level (<see cref="Paint"/>) or the whole chain
    /// (<see cref="PaintOrLoad"/>). Needs the window's GL context.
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
    /// Starts painting the atlas on worker threads; the window's start-up (its GL context, the shaders,
    /// the font) goes on meanwhile, and <see cref="SpriteAtlas(RlColor[])"/> takes the result.
    /// </summary>
    public static Task<RlColor[]> PaintAsync() => Task.Run(() => PaintOrLoad(CachePath()));

    /// <summary>
    /// The cached texels when <paramref name="cacheFile"/> holds this build's atlas, else freshly painted
    /// ones, which are then kept there (written aside and renamed, so a reader never sees half a file).
    /// Any fault with the cache only means painting; the picture is the same either way.
    /// </summary>
    internal static RlColor[] PaintOrLoad(string? cacheFile)
    {
        if (cacheFile != null && TryLoad(cacheFile, out var cached)) return cached;
        var chain = WithMipmaps(Paint());
        if (cacheFile != null) TrySave(cacheFile, chain);
        return chain;
    }

    /// <summary>
    /// Where this build's atlas is kept: the user's cache folder (XDG_CACHE_HOME, else ~/.cache), named
    /// after the build of this assembly so that changed art never reads an old picture; null without a home.
    /// </summary>
    internal static string? CachePath()
    {
        var root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) return null;
            root = Path.Combine(home, ".cache");
        }
        var build = typeof(SpriteAtlas).Assembly.ManifestModule.ModuleVersionId.ToString("N");
        return Path.Combine(root, "brickwork", $"sprites-{build}-{Width}x{Height}-mipmapped.rgba");
    }

    private static unsafe bool TryLoad(string path, out RlColor[] pixels)
    {
        pixels = [];
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length != (long)ChainLength * sizeof(RlColor)) return false;
            var result = new RlColor[ChainLength];
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            f.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(result.AsSpan()));
            pixels = result;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void TrySave(string path, RlColor[] pixels)
    {
        var temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                f.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only or full disk: paint again next time.
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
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
                    float a = MathX.Clamp01(Coverage((ParticleSprite)index, u, v, out float shade));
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
