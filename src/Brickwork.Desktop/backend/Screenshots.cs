using Brickwork.Engine.Storage;
using Raylib_cs;

namespace Brickwork.Desktop;

/// <summary>
/// What a frame writes out besides presenting, by three paths: a file asked for the frame
/// (<c>--screenshot</c>, see <see cref="ShotAtFrame"/>; a test's), F12 into <see cref="Folder"/>, and
/// the pixels handed to a test's capture. All are taken from what is drawn, before the present.
/// </summary>
internal sealed class Screenshots(Logger log)
{
    // What the frame being run writes out besides presenting (set by Begin).
    private string? frameScreenshot;
    private Action<byte[], int, int>? frameCapture;

    /// <summary>Where F12 writes its screenshots (the data folder's <c>screenshots/</c>); null: F12 does nothing.</summary>
    public string? Folder { get; set; }

    /// <summary>Before the frame: its file (<paramref name="path"/>, or F12's), and its capture.</summary>
    public void Begin(string? path, Action<byte[], int, int>? capture, RaylibInput input)
    {
        frameScreenshot = path ?? TakeScreenshotKey(input);
        frameCapture = capture;
    }

    /// <summary>Once the frame is drawn, before it is presented.</summary>
    public void WriteDrawn()
    {
        if (frameScreenshot != null) Save(frameScreenshot);
        if (frameCapture != null) Capture(frameCapture);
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

    /// <summary>Writes what is drawn so far this frame (before it is presented) to a PNG file.</summary>
    public void Save(string path)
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
                return;
            }
            if (!Raylib.ExportImage(img, path)) log.Error($"The screenshot could not be written to \"{path}\".");
            else log.Info($"Screenshot written to \"{path}\".");
        }
        finally
        {
            Raylib.UnloadImage(img);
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
