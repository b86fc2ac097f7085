using System.Numerics;
using System.Runtime.InteropServices;
using Brickwork.Engine;
using Raylib_cs;
using EImage = Brickwork.Engine.Image;
using EColor = Brickwork.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Brickwork.Desktop;

/// <summary>
/// Draws the world's canvases over the scene: panels (rounded), images (sprite, colour, horizontal,
/// vertical and radial fill), and texts in the game's font. Buttons and sliders are drawn through their
/// graphics, whose colour already carries their hover / pressed / disabled look. Text is converted to
/// UTF-8 once per distinct string, not every frame.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private readonly Logger log;
    private readonly SpriteAtlas atlas;
    private readonly Font font;
    private readonly Dictionary<Text, TextEntry> texts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> stale = new();
    private readonly Vector2[] fill = new Vector2[EImage.MaxFillPoints];
    private readonly Vector2[] corners = new Vector2[4];
    private int frame;

    private sealed class TextEntry
    {
        public string Source = "";
        public byte[] Utf8 = [0];
        public GCHandle Pin;
        public int LastFrame;
        public Vector2 Measured;
        public float MeasuredSize = -1f;
    }

    public UiRenderer(Logger log, SpriteAtlas atlas, string? fontPath = null)
    {
        this.log = log;
        this.atlas = atlas;
        font = FontLoader.Load(fontPath ?? FontLoader.DefaultPath);
    }

    public Font Font => font;

    /// <summary>Draws every canvas, back to front; inside BeginDrawing, after the scene.</summary>
    public void Draw(World world, int width, int height)
    {
        frame++;
        var canvases = world.Ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var g = canvases[c].Graphics;
            for (int i = 0; i < g.Count; i++)
            {
                var graphic = g[i];
                var rect = graphic.Rect;
                if (rect == null) continue;
                var color = graphic.DrawColor;
                if (color.A <= 0f) continue;
                switch (graphic)
                {
                    case Panel p: DrawPanel(p, rect, color, height); break;
                    case EImage im: DrawImage(im, rect, color, height); break;
                    case Text t: DrawText(t, rect, color, height); break;
                }
            }
        }
        if ((frame & 255) == 0) DropStaleTexts();
    }

    private void DrawPanel(Panel p, UiRect rect, EColor color, int height)
    {
        var r = rect.ScreenRect;
        float rot = rect.ScreenRotation;
        if (MathF.Abs(rot) > 0.01f || p.CornerRadius <= 0f)
        {
            DrawQuad(rect, color, height, null);
            return;
        }
        float scale = rect.ScreenSize.Y / MathF.Max(rect.Rect.Height, 1e-6f);
        float radius = p.CornerRadius * scale;
        float shortSide = MathF.Min(r.Width, r.Height);
        if (shortSide <= 0) return;
        float roundness = MathX.Clamp01(radius * 2f / shortSide);
        var box = new Rectangle(r.X, height - r.Y - r.Height, r.Width, r.Height);
        Raylib.DrawRectangleRounded(box, roundness, 8, Gl.ToRaylib(color));
    }

    private void DrawImage(EImage im, UiRect rect, EColor color, int height)
    {
        bool hasSprite = im.Sprite != null && TrySprite(im.Sprite.Name, out _);
        Vector4 uv = hasSprite && TrySprite(im.Sprite!.Name, out var s) ? SpriteAtlas.Uv(s) : default;
        if (im.IsWhole)
        {
            DrawQuad(rect, color, height, hasSprite ? uv : null);
            return;
        }
        int n = im.GetFillPolygon(fill);
        if (n < 3) return;
        var c = Gl.ToRaylib(color);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(hasSprite ? atlas.Texture.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var center = fill[0];
        for (int k = 1; k + 1 < n; k++)
        {
            // Screen y flips, so the fan's turn flips too: emit each triangle counter-clockwise on screen.
            FanVertex(rect, center, height, hasSprite, uv);
            FanVertex(rect, fill[k + 1], height, hasSprite, uv);
            FanVertex(rect, fill[k], height, hasSprite, uv);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void FanVertex(UiRect rect, Vector2 normalized, int height, bool textured, Vector4 uv)
    {
        var p = rect.NormalizedToScreenPoint(normalized);
        if (textured) Rlgl.TexCoord2f(uv.X + (uv.Z - uv.X) * normalized.X, uv.W + (uv.Y - uv.W) * normalized.Y);
        else Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex2f(p.X, height - p.Y);
    }

    /// <summary>The rectangle as a quad through its four screen corners (rotation and scale respected).</summary>
    private void DrawQuad(UiRect rect, EColor color, int height, Vector4? uv)
    {
        rect.GetScreenCorners(corners);
        var c = Gl.ToRaylib(color);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(uv.HasValue ? atlas.Texture.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var t = uv ?? new Vector4(0, 0, 1, 1);
        // Corners: bottom left, top left, top right, bottom right (engine y up); counter-clockwise once y flips.
        QuadVertex(corners[1], height, t.X, t.Y);
        QuadVertex(corners[0], height, t.X, t.W);
        QuadVertex(corners[3], height, t.Z, t.W);
        QuadVertex(corners[2], height, t.Z, t.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void QuadVertex(Vector2 p, int height, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, height - p.Y);
    }

    private static bool TrySprite(string name, out ParticleSprite sprite) => Enum.TryParse(name, ignoreCase: false, out sprite) && Enum.IsDefined(sprite);

    private void DrawText(Text t, UiRect rect, EColor color, int height)
    {
        var value = t.Value;
        if (value.Length == 0) return;
        var e = Entry(t, value);
        float size = t.ScreenFontSize;
        if (size < 1f) return;
        if (e.MeasuredSize != size)
        {
            e.Measured = Raylib.MeasureTextEx(font, (sbyte*)e.Pin.AddrOfPinnedObject(), size, 0f);
            e.MeasuredSize = size;
        }
        var r = rect.ScreenRect;
        var (ax, ay) = Align(t.Alignment);
        // Position inside the unrotated screen rectangle, in raylib's y-down pixels.
        float left = r.X + (r.Width - e.Measured.X) * ax;
        float top = (height - r.Y - r.Height) + (r.Height - e.Measured.Y) * ay;
        float rot = rect.ScreenRotation;
        var c = Gl.ToRaylib(color);
        if (MathF.Abs(rot) < 0.01f)
        {
            Raylib.DrawTextEx(font, (sbyte*)e.Pin.AddrOfPinnedObject(), new Vector2(left, top), size, 0f, c);
            return;
        }
        // Turn about the rectangle's pivot: raylib turns clockwise with y down.
        var pivot = rect.ScreenPivot;
        var pv = new Vector2(pivot.X, height - pivot.Y);
        Raylib.DrawTextPro(font, (sbyte*)e.Pin.AddrOfPinnedObject(), pv, pv - new Vector2(left, top), -rot, size, 0f, c);
    }

    private static (float, float) Align(TextAlign a) => a switch
    {
        TextAlign.TopLeft => (0f, 0f),
        TextAlign.Top => (0.5f, 0f),
        TextAlign.TopRight => (1f, 0f),
        TextAlign.Left => (0f, 0.5f),
        TextAlign.Right => (1f, 0.5f),
        TextAlign.BottomLeft => (0f, 1f),
        TextAlign.Bottom => (0.5f, 1f),
        TextAlign.BottomRight => (1f, 1f),
        _ => (0.5f, 0.5f),
    };

    private TextEntry Entry(Text t, string value)
    {
        if (!texts.TryGetValue(t, out var e))
        {
            e = new TextEntry();
            texts[t] = e;
        }
        e.LastFrame = frame;
        // Reference check first: the same string object is the common case and costs nothing.
        if (!ReferenceEquals(e.Source, value) && e.Source != value)
        {
            if (e.Pin.IsAllocated) e.Pin.Free();
            int n = System.Text.Encoding.UTF8.GetByteCount(value);
            e.Utf8 = new byte[n + 1];
            System.Text.Encoding.UTF8.GetBytes(value, e.Utf8);
            e.Pin = GCHandle.Alloc(e.Utf8, GCHandleType.Pinned);
            e.MeasuredSize = -1f;
        }
        else if (!e.Pin.IsAllocated) e.Pin = GCHandle.Alloc(e.Utf8, GCHandleType.Pinned);
        e.Source = value;
        return e;
    }

    private void DropStaleTexts()
    {
        stale.Clear();
        foreach (var kv in texts) if (frame - kv.Value.LastFrame > 120) stale.Add(kv.Key);
        for (int i = 0; i < stale.Count; i++)
        {
            if (texts.Remove(stale[i], out var e) && e.Pin.IsAllocated) e.Pin.Free();
        }
        stale.Clear();
    }

    /// <summary>Texts whose UTF-8 buffer is cached now (for tests).</summary>
    public int CachedTexts => texts.Count;

    public void Dispose()
    {
        foreach (var e in texts.Values) if (e.Pin.IsAllocated) e.Pin.Free();
        texts.Clear();
        Raylib.UnloadFont(font);
        _ = log;
    }
}
