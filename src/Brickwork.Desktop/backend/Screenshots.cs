using Brickwork.Engine.Services;
using Brickwork.Engine.Storage;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Interface;
using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// What a frame writes out besides presenting, by three paths: a file asked for the frame
/// (<c>--screenshot</c>, see <see cref="ShotAtFrame"/>; a test's), F12 into <see cref="Folder"/>, and
/// the pixels handed to a test's capture. All are taken from what is drawn, before the present.
/// </summary>
internal sealed class Screenshots(Logger log, NoticeBoard notices)
{
    // What the frame being run writes out besides presenting (set by Begin).
    private string? frameScreenshot;
    private bool keyShot; // the frame's shot is the player's (F12): it is acknowledged on screen
    private Action<byte[], int, int>? frameCapture;

    /// <summary>Where F12 writes its screenshots (the data folder's <c>screenshots/</c>); null: F12 does nothing.</summary>
    public string? Folder { get; set; }

    /// <summary>Before the frame: its file (<paramref name="path"/>, or F12's), and its capture.</summary>
    public void Begin(string? path, Action<byte[], int, int>? capture, RaylibInput input)
    {
        frameScreenshot = path ?? TakeScreenshotKey(input);
        keyShot = path == null && frameScreenshot != null;
        frameCapture = capture;
    }

    /// <summary>Whether the frame being run is to be written out (a file or a capture).</summary>
    public bool Asked => frameScreenshot != null || frameCapture != null;

    /// <summary>Once the frame is drawn, before it is presented; true when the player's F12 shot was written.</summary>
    public bool WriteDrawn()
    {
        bool shotByKey = frameScreenshot != null && Save(frameScreenshot) && keyShot;
        if (frameCapture != null) Capture(frameCapture);
        return shotByKey;
    }

    public void End()
    {
        frameScreenshot = null;
        frameCapture = null;
    }

    private static unsafe void Capture(Action<byte[], int, int> capture)
    {
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var bytes = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            capture(bytes, img.Width, img.Height);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>The longest side of a picture the game keeps (<see cref="Pictures"/>): enough for a small view of it.</summary>
    public const int PictureSide = 480;

    /// <summary>
    /// The part of a frame a picture keeps: the largest 4:3 piece round the point a little above the
    /// middle, where every stage view stands what it frames (the finished wall, under its cup).
    /// </summary>
    internal static (int X, int Y, int Width, int Height) PictureCrop(int width, int height)
    {
        int w = Math.Min(width, height * 4 / 3), h = Math.Min(height, w * 3 / 4);
        int x = (width - w) / 2;
        int y = Math.Clamp((int)(height * 0.47f) - h / 2, 0, height - h);
        return (x, y, w, h);
    }

    /// <summary>
    /// Once the scene is drawn and before the canvases are: the picture the game asked for, if any,
    /// cut to <see cref="PictureCrop"/>, scaled down to <see cref="PictureSide"/> and put in its file
    /// whole through <see cref="AtomicFile"/> (the old one stays until the new one is complete, and a
    /// link at its name is replaced, never written through). A picture that cannot be written costs
    /// only itself: one warning.
    /// </summary>
    public unsafe void WriteAskedPicture(Pictures pictures)
    {
        string? path = pictures.TakeRequest();
        if (path == null) return;
        Rlgl.DrawRenderBatchActive();
        var img = LoadPictureCrop();
        byte* png = null;
        try
        {
            float scale = MathF.Min(1f, PictureSide / (float)Math.Max(img.Width, img.Height));
            if (scale < 1f) Raylib.ImageResize(ref img, Math.Max(1, (int)(img.Width * scale)), Math.Max(1, (int)(img.Height * scale)));
            int size = 0;
            fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(img, (sbyte*)type, &size);
            if (png == null || size <= 0)
            {
                log.Warning($"The picture \"{path}\" could not be written (it could not be made into a PNG).");
                return;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.Write(path, new ReadOnlySpan<byte>(png, size));
            pictures.Written();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The picture \"{path}\" could not be written ({e.Message.TrimEnd('.')}).");
        }
        finally
        {
            if (png != null) Raylib.MemFree(png);
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// The <see cref="PictureCrop"/> of what the window holds, read from the GL alone: the window's whole
    /// picture is never copied out (at 1440×2560 that was two copies of 14 MB, for a picture of 480 px).
    /// Rows top first and opaque, as raylib's screen image has them.
    /// </summary>
    private static unsafe Image LoadPictureCrop()
    {
        var dpi = Raylib.GetWindowScaleDPI();
        int width = (int)(Raylib.GetScreenWidth() * dpi.X), height = (int)(Raylib.GetScreenHeight() * dpi.Y);
        var (x, y, w, h) = PictureCrop(width, height);
        if (!GlNative.CanReadPixels)
        {
            var whole = Raylib.LoadImageFromScreen();
            Raylib.ImageCrop(ref whole, new Rectangle(x, y, w, h));
            return whole;
        }
        int stride = w * 4;
        var data = (byte*)Raylib.MemAlloc((uint)(stride * h));
        // GL counts rows up from the bottom: the crop's bottom row is read first.
        GlNative.ReadPixels(x, height - y - h, w, h, data);
        for (int top = 0, bottom = h - 1; top < bottom; top++, bottom--)
        {
            var a = new Span<byte>(data + top * stride, stride);
            var b = new Span<byte>(data + bottom * stride, stride);
            for (int i = 0; i < stride; i++) (a[i], b[i]) = (b[i], a[i]);
        }
        // The window's alpha is what blending left there, not the picture's.
        for (int i = 3; i < stride * h; i += 4) data[i] = 255;
        return new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Writes what is drawn so far this frame (before it is presented) to a PNG file; false when it could not.</summary>
    public bool Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            try
            {
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A shot is not worth the game: a file where the folder belongs, or no room, costs the shot.
                log.Error($"The screenshot could not be written to \"{path}\": its folder cannot be made ({e.Message}).");
                notices.Post(NotSaved(e is IOException && File.Exists(dir) ? FolderIsAFile : FileFault.Reason(e)));
                return false;
            }
            if (!Raylib.ExportImage(img, path))
            {
                log.Error($"The screenshot could not be written to \"{path}\".");
                notices.Post(NotSaved(WhyNotWritable(path)));
                return false;
            }
            log.Info($"Screenshot written to \"{path}\".");
            return true;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    internal const string FolderIsAFile = "a file stands where its folder belongs";

    /// <summary>The player's notice for a screenshot that was not saved, in the interface's language.</summary>
    internal static string NotSaved(string reason) =>
        UiText.Format(TextKeys.NoticeShotNotSaved, reason == FolderIsAFile ? UiText.Get(TextKeys.FaultFileInTheWay) : NoticeLine.Reason(reason));

    // raylib only says that the export failed: a write of our own finds out why.
    private static string WhyNotWritable(string path)
    {
        try
        {
            using (var probe = new FileStream(path, FileMode.Create, FileAccess.Write)) probe.Write(new byte[64 * 1024]);
            File.Delete(path);
            return FileFault.Other;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(path); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return Directory.Exists(path) ? FileFault.FolderInTheWay : FileFault.Reason(e);
        }
    }

    // A name per shot, to the millisecond, so that shots in a row never overwrite one another.
    private string? TakeScreenshotKey(RaylibInput input)
    {
        if (!input.ScreenshotKeyPressed) return null;
        input.ScreenshotKeyPressed = false;
        if (Folder == null) return null;
        var name = "brickwork-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png";
        return Path.Combine(Folder, name);
    }
}
