using System.Diagnostics;
using System.Numerics;
using Brickwork.Desktop.Backend;
using Brickwork.Engine;
using Brickwork.Engine.Services;

namespace Brickwork.Desktop.Tests;

/// <summary>One real window with the render-check scene, shared by the window tests (raylib has one window per process).</summary>
public sealed class WindowFixture : IDisposable
{
    public WindowFixture()
    {
        Display.Require();
        DataDir = dataFolder.Path;
        var options = new LaunchOptions { DataDir = DataDir, NoAudio = true, RenderCheck = true };
        World = Startup.CreateWorld(new GameConfig(), DataDir, options, logToStderr: false);
        // High held: what the tests see does not hang on how busy the machine is.
        Host = new WindowHost(World) { FixedDt = 1f / 60f, Quality = RenderQuality.Choice.High };
        Host.Open(WindowHost.PreferredWidth, WindowHost.PreferredHeight, fullscreen: false, noAudio: true);
        Frames(5);
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists by the time the
    /// constructor reads its path.
    /// </summary>
    private readonly TempFolder dataFolder = new();

    public string DataDir { get; }
    public World World { get; }
    internal WindowHost Host { get; }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.StepFrame();
    }

    /// <summary>Runs a frame and returns its pixels.</summary>
    public Shot Capture()
    {
        // The callback fills this in during StepFrame; the return below relies on it having run by
        // then.
        Shot? shot = null;
        Host.StepFrame(null, (px, w, h) => shot = new Shot(px, w, h));
        return shot!;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; false after <paramref name="max"/> frames.</summary>
    public bool FramesUntil(Func<bool> done, int max)
    {
        // The condition is tested before each frame and once after the last, so one that already
        // holds costs no frame, and a max of 0 still tests it once.
        for (int i = 0; i < max; i++)
        {
            if (done()) return true;
            Host.StepFrame();
        }
        return done();
    }

    public T Find<T>(string name) where T : class =>
        World.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{name}'.");

    /// <summary>A world point in window pixels (top-left origin), through the scene's camera.</summary>
    public Vector2 WindowPixelOf(Vector3 world)
    {
        using var entered = World.Enter();
        var s = World.Rendering.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, World.Pointer.ScreenHeight - s.Y);
    }

    /// <summary>An engine screen point (bottom-left origin) in window pixels.</summary>
    public Vector2 WindowPixelOf(Vector2 engineScreen) => new(engineScreen.X, World.Pointer.ScreenHeight - engineScreen.Y);

    public void Dispose()
    {
        // The host goes first, while its data folder still exists.
        Host.Dispose();
        dataFolder.Dispose();
    }
}

[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<RealTime>, ICollectionFixture<WindowFixture> { }

/// <summary>A frame's pixels, RGBA, top row first.</summary>
public sealed record Shot(byte[] Pixels, int Width, int Height)
{
    public (int R, int G, int B) At(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        // Rows follow each other without padding, four bytes a pixel: in a shot 10 wide, (3, 2)
        // starts at (2 * 10 + 3) * 4 = 92.
        int i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    /// <summary>The mean colour of a small square around a point.</summary>
    public Vector3 Mean(Vector2 p, int radius = 3)
    {
        // The default radius of 3 takes 7 * 7 = 49 samples. Near an edge At clamps, so border
        // pixels are counted more than once and n stays the same.
        var sum = Vector3.Zero;
        int n = 0;
        for (int dy = -radius; dy <= radius; dy++)
        for (int dx = -radius; dx <= radius; dx++)
        {
            var (r, g, b) = At((int)p.X + dx, (int)p.Y + dy);
            sum += new Vector3(r, g, b);
            n++;
        }
        return sum / n;
    }

    /// <summary>
    /// The far edges x1 and y1 are exclusive. The rectangle is cut to the frame before At is
    /// called, so no pixel is counted twice.
    /// </summary>
    public int Count(int x0, int y0, int x1, int y1, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
        {
            var (r, g, b) = At(x, y);
            if (match(r, g, b)) n++;
        }
        return n;
    }

    /// <summary>
    /// Looks at one pixel in seven and ignores alpha, so the result is a lower bound on the colours
    /// present.
    /// </summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < Pixels.Length; i += 4 * 7) set.Add(Pixels[i] << 16 | Pixels[i + 1] << 8 | Pixels[i + 2]);
        return set.Count;
    }
}

/// <summary>Real X input through xdotool, run while frames go on.</summary>
public static class XInput
{
    public static string WindowId()
    {
        var r = Run("search", "--name", "^Brickwork$");
        var first = r.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        return first ?? throw new InvalidOperationException("xdotool found no window called Brickwork.");
    }

    public static string Run(params string[] args)
    {
        var p = Start(args);
        p.WaitForExit(10000);
        return p.StandardOutput.ReadToEnd();
    }

    /// <summary>One xdotool that runs each line written to its standard input as a command, at once.</summary>
    public static Process Script()
    {
        var p = Start("-");
        return p;
    }

    public static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo(Display.Which("xdotool") ?? throw new InvalidOperationException("xdotool is not installed."))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = args.Length == 1 && args[0] == "-",
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }
}
