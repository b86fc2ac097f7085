using System.Numerics;
using System.Runtime.InteropServices;
using Brickwork.Engine;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Art;
using Raylib_cs;
using EColor = Brickwork.Engine.Render.Color;
using EImage = Brickwork.Engine.Ui.Image;
using RlColor = Raylib_cs.Color;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// Draws the world's canvases over the scene: panels (rounded), images (a sprite of the atlas by name,
/// or a plain rectangle for no or an unknown name; a picture from a file, whole at its own shape, or
/// nothing when the file gives none; colour; horizontal, vertical and radial fill), and
/// texts in the game's font. Buttons and sliders are drawn through their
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
    private readonly PictureTextures pictures;
    private int frame;
    private int pictureVersion;

    private sealed class TextEntry
    {
        public string Source = "";
        public byte[] Utf8 = [0];
        public GCHandle Pin;
        public int LastFrame;
        public Vector2 Measured;
        public float MeasuredSize = -1f;
    }

    /// <param name="log">Where faults of the interface's pictures go.</param>
    /// <param name="atlas">The sprites.</param>
    /// <param name="font">The interface font as it is painted (<see cref="FontLoader.PaintAsync"/>): uploaded here.</param>
    public UiRenderer(Logger log, SpriteAtlas atlas, Task<PaintedFont> font)
    {
        this.log = log;
        this.atlas = atlas;
        pictures = new PictureTextures(log);
        this.font = FontLoader.Load(font);
    }

    public Font Font => font;

    /// <summary>Draws every canvas, back to front; inside BeginDrawing, after the scene.</summary>
    public void Draw(World world, int width, int height)
    {
        frame++;
        pictureVersion = world.Services.Pictures.Version;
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
            DrawQuad(rect, color, height);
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
        if (im.Sprite?.PicturePath is { } file)
        {
            DrawPicture(file, rect, color, height);
            return;
        }
        if (im.Sprite == null || !SpriteAtlas.TryFind(im.Sprite.Name, out var cell))
        {
            DrawPlainImage(im, rect, color, height);
            return;
        }
        var c = Gl.ToRaylib(color);
        var size = rect.ScreenSize;
        if (size.X <= 0f || size.Y <= 0f) return;
        if (cell.Fit == SpriteFit.Slice)
        {
            // Caps half the height wide at either end, however long the bar.
            float cap = MathF.Min(0.5f, 0.5f * size.Y / size.X);
            DrawSliced(im, rect, c, height, cell.Uv, cap);
            return;
        }
        // Square pictures keep their shape: the largest centred square of the rectangle.
        var box = size.X > size.Y
            ? new Vector4(0.5f - 0.5f * size.Y / size.X, 0f, 0.5f + 0.5f * size.Y / size.X, 1f)
            : new Vector4(0f, 0.5f - 0.5f * size.X / size.Y, 1f, 0.5f + 0.5f * size.X / size.Y);
        if (im.IsWhole)
        {
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(atlas.Texture.Id);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            // Top left, bottom left, bottom right, top right: counter-clockwise once y flips.
            FittedVertex(rect, new Vector2(0, 1), box, cell.Uv, height);
            FittedVertex(rect, new Vector2(0, 0), box, cell.Uv, height);
            FittedVertex(rect, new Vector2(1, 0), box, cell.Uv, height);
            FittedVertex(rect, new Vector2(1, 1), box, cell.Uv, height);
            Rlgl.End();
            return;
        }
        // The fill is the picture's own share: a radial ring fills around its own centre.
        int n = im.GetFillPolygon(fill);
        if (n < 3) return;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(atlas.Texture.Id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        bool ccw = CounterClockwise(fill, n);
        for (int k = 1; k + 1 < n; k++)
        {
            FittedVertex(rect, fill[0], box, cell.Uv, height);
            FittedVertex(rect, fill[ccw ? k : k + 1], box, cell.Uv, height);
            FittedVertex(rect, fill[ccw ? k + 1 : k], box, cell.Uv, height);
        }
        Rlgl.End();
    }

    // The whole picture at its own shape, centred in the rectangle (as wide or as tall as it).
    private void DrawPicture(string file, UiRect rect, EColor color, int height)
    {
        var size = rect.ScreenSize;
        if (size.X <= 0f || size.Y <= 0f || !pictures.TryGet(file, pictureVersion, out var texture)) return;
        float aspect = texture.Width / (float)texture.Height, room = size.X / size.Y;
        var box = aspect < room
            ? new Vector4(0.5f - 0.5f * aspect / room, 0f, 0.5f + 0.5f * aspect / room, 1f)
            : new Vector4(0f, 0.5f - 0.5f * room / aspect, 1f, 0.5f + 0.5f * room / aspect);
        var c = Gl.ToRaylib(color);
        var whole = new Vector4(0f, 0f, 1f, 1f);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        FittedVertex(rect, new Vector2(0, 1), box, whole, height);
        FittedVertex(rect, new Vector2(0, 0), box, whole, height);
        FittedVertex(rect, new Vector2(1, 0), box, whole, height);
        FittedVertex(rect, new Vector2(1, 1), box, whole, height);
        Rlgl.End();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
    }

    // A point of the picture (fractions of it, y up) through the box it is fitted into.
    private static void FittedVertex(UiRect rect, Vector2 picture, Vector4 box, Vector4 uv, int height)
    {
        var at = new Vector2(box.X + (box.Z - box.X) * picture.X, box.Y + (box.W - box.Y) * picture.Y);
        Vertex(rect, at, picture, uv, height);
    }

    private static void Vertex(UiRect rect, Vector2 normalized, Vector2 picture, Vector4 uv, int height)
    {
        var p = rect.NormalizedToScreenPoint(normalized);
        Rlgl.TexCoord2f(uv.X + (uv.Z - uv.X) * picture.X, uv.W + (uv.Y - uv.W) * picture.Y);
        Rlgl.Vertex2f(p.X, height - p.Y);
    }

    /// <summary>
    /// A bar in three columns: the picture's left half over [0, cap], its middle texel column over the
    /// middle, its right half over [1 − cap, 1]. Strip fills cut the columns; a radial fill maps each
    /// point of its fan the same way.
    /// </summary>
    private void DrawSliced(EImage im, UiRect rect, RlColor c, int height, Vector4 uv, float cap)
    {
        float fx0 = 0, fy0 = 0, fx1 = 1, fy1 = 1;
        if (!im.IsWhole)
        {
            int n = im.GetFillPolygon(fill);
            if (n < 3) return;
            if (im.FillMethod == FillMethod.Radial360)
            {
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.SetTexture(atlas.Texture.Id);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                bool ccw = CounterClockwise(fill, n);
                for (int k = 1; k + 1 < n; k++)
                {
                    SlicedVertex(rect, fill[0], cap, uv, height);
                    SlicedVertex(rect, fill[ccw ? k : k + 1], cap, uv, height);
                    SlicedVertex(rect, fill[ccw ? k + 1 : k], cap, uv, height);
                }
                Rlgl.End();
                return;
            }
            // Strip fills are boxes: corners 0 and 2.
            fx0 = fill[0].X; fy0 = fill[0].Y; fx1 = fill[2].X; fy1 = fill[2].Y;
        }
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(atlas.Texture.Id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        SlicedColumn(rect, 0f, cap, fx0, fx1, fy0, fy1, cap, uv, height);
        SlicedColumn(rect, cap, 1f - cap, fx0, fx1, fy0, fy1, cap, uv, height);
        SlicedColumn(rect, 1f - cap, 1f, fx0, fx1, fy0, fy1, cap, uv, height);
        Rlgl.End();
    }

    private static void SlicedColumn(UiRect rect, float x0, float x1, float fx0, float fx1, float y0, float y1, float cap, Vector4 uv, int height)
    {
        x0 = MathF.Max(x0, fx0);
        x1 = MathF.Min(x1, fx1);
        if (x1 <= x0 || y1 <= y0) return;
        SlicedVertex(rect, new Vector2(x0, y1), cap, uv, height);
        SlicedVertex(rect, new Vector2(x0, y0), cap, uv, height);
        SlicedVertex(rect, new Vector2(x1, y0), cap, uv, height);
        SlicedVertex(rect, new Vector2(x1, y1), cap, uv, height);
    }

    private static void SlicedVertex(UiRect rect, Vector2 normalized, float cap, Vector4 uv, int height)
    {
        float x = normalized.X;
        float u = x < cap ? 0.5f * x / cap : x > 1f - cap ? 0.5f + 0.5f * (x - (1f - cap)) / cap : 0.5f;
        Vertex(rect, normalized, new Vector2(u, normalized.Y), uv, height);
    }

    // No picture, or one the window does not have: a plain tinted rectangle (or its filled share).
    private void DrawPlainImage(EImage im, UiRect rect, EColor color, int height)
    {
        if (im.IsWhole)
        {
            DrawQuad(rect, color, height);
            return;
        }
        int n = im.GetFillPolygon(fill);
        if (n < 3) return;
        var c = Gl.ToRaylib(color);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        bool ccw = CounterClockwise(fill, n);
        for (int k = 1; k + 1 < n; k++)
        {
            PlainVertex(rect, fill[0], height);
            PlainVertex(rect, fill[ccw ? k : k + 1], height);
            PlainVertex(rect, fill[ccw ? k + 1 : k], height);
        }
        Rlgl.End();
    }

    /// <summary>
    /// Whether a fill polygon turns counter-clockwise with y up. Strip fills do and clockwise radial
    /// fills do not; back faces are culled, so each fan is emitted counter-clockwise whichever it is.
    /// </summary>
    private static bool CounterClockwise(Vector2[] p, int n)
    {
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = p[i];
            var b = p[i + 1 == n ? 0 : i + 1];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area > 0f;
    }

    private static void PlainVertex(UiRect rect, Vector2 normalized, int height)
    {
        var p = rect.NormalizedToScreenPoint(normalized);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex2f(p.X, height - p.Y);
    }

    /// <summary>The rectangle as a plain quad through its four screen corners (rotation and scale respected).</summary>
    private void DrawQuad(UiRect rect, EColor color, int height)
    {
        rect.GetScreenCorners(corners);
        var c = Gl.ToRaylib(color);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Corners: bottom left, top left, top right, bottom right (engine y up); counter-clockwise once y flips.
        QuadVertex(corners[1], height);
        QuadVertex(corners[0], height);
        QuadVertex(corners[3], height);
        QuadVertex(corners[2], height);
        Rlgl.End();
    }

    private static void QuadVertex(Vector2 p, int height)
    {
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex2f(p.X, height - p.Y);
    }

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
            var shown = LatinEllipsis(value);
            int n = System.Text.Encoding.UTF8.GetByteCount(shown);
            e.Utf8 = new byte[n + 1];
            System.Text.Encoding.UTF8.GetBytes(shown, e.Utf8);
            e.Pin = GCHandle.Alloc(e.Utf8, GCHandleType.Pinned);
            e.MeasuredSize = -1f;
        }
        else if (!e.Pin.IsAllocated) e.Pin = GCHandle.Alloc(e.Utf8, GCHandleType.Pinned);
        e.Source = value;
        return e;
    }

    /// <summary>
    /// The font is a CJK one, whose ellipsis is three dots at mid height. A text without CJK gets three
    /// periods on the baseline instead, as Latin type sets it; a CJK text keeps the CJK ellipsis.
    /// </summary>
    internal static string LatinEllipsis(string value)
    {
        if (!value.Contains('\u2026', StringComparison.Ordinal)) return value;
        foreach (char ch in value)
        {
            if (ch is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF') return value;
        }
        return value.Replace("\u2026", "...", StringComparison.Ordinal);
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
        pictures.Dispose();
        Raylib.UnloadFont(font);
        _ = log;
    }
}
