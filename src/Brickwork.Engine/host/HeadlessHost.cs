using System.Numerics;
using Brickwork.Engine.Input;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;

namespace Brickwork.Engine.Host;

/// <summary>
/// The headless form of the <see cref="GameHost"/>: a world run with a fixed step, a scripted pointer and no drawing: what every behaviour test and
/// the autoplay run on. Each host has its own temporary data folder unless one is given, and takes
/// what it needs from it through <c>install</c> (by default the engine's own: settings,
/// random generator, install id; the game's hosts pass the local service clients' installer).
/// The host stands for the test or tool that drives it: its world is entered on the creating thread
/// from construction to <see cref="Dispose"/> (and, like any world, while it steps), so code between
/// frames reads this world's statics.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultStep = 1f / 60f;

    /// <summary>The random seed of a host that is given none, so that headless runs repeat exactly.</summary>
    public const ulong DefaultSeed = 1;

    private readonly bool ownsDataDir;
    private readonly WorldScope entered;
    private readonly GameHost runner;

    public HeadlessHost(float step = DefaultStep, string? dataDir = null, ulong seed = DefaultSeed, ServiceInstaller? install = null)
        : this(step, seed, onDisk: true, dataDir, install)
    {
    }

    /// <summary>
    /// A host that never touches the disk, for scene tests: the settings store in memory, the random
    /// generator seeded, a fixed install id, no data folder (<see cref="DataDir"/> is empty) and no service clients.
    /// </summary>
    public static HeadlessHost WithoutDisk(float step = DefaultStep, ulong seed = DefaultSeed) => new(step, seed, onDisk: false, null, null);

    /// <summary>The install id of a host without a disk.</summary>
    public const string InMemoryDeviceId = "headless";

    private HeadlessHost(float step, ulong seed, bool onDisk, string? dataDir, ServiceInstaller? install)
    {
        Step = step;
        World = new World();
        entered = World.Enter();
        Pointer = new ScriptedPointer();
        World.Input = Pointer;
        runner = new GameHost(World);
        if (!onDisk)
        {
            DataDir = "";
            World.Services.Random = new RandomSource(seed);
            World.Services.DeviceId = InMemoryDeviceId;
            return;
        }
        ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "brickwork-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        (install ?? DataFolderServices.Install)(World, DataDir, seed);
    }

    public World World { get; }
    public ScriptedPointer Pointer { get; }
    public float Step { get; set; }
    /// <summary>The data folder (empty for a host <see cref="WithoutDisk"/>).</summary>
    public string DataDir { get; }

    /// <summary>Runs one frame of the fixed step (or of <paramref name="dt"/>).</summary>
    public void Frame(float? dt = null) => runner.Frame(dt ?? Step);

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Runs frames for about <paramref name="seconds"/> of unscaled time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / Step - 1e-4f));

    // ---- pointer helpers -----------------------------------------------------------------

    public void Press(Vector2 screen) => Pointer.Press(screen);
    public void MoveTo(Vector2 screen) => Pointer.MoveTo(screen);
    public void Release() => Pointer.Release();

    /// <summary>Press, hold one frame, release, one more frame.</summary>
    public void Tap(Vector2 screen)
    {
        Pointer.Press(screen);
        Frame();
        Pointer.Release();
        Frame();
    }

    /// <summary>The screen point of a world point through the main camera.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var cam = World.Rendering.MainCamera ?? throw new InvalidOperationException("The scene has no camera.");
        using var scope = World.Enter();
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void PressAt(Vector3 world) => Press(ScreenOf(world));
    public void MoveToWorld(Vector3 world) => MoveTo(ScreenOf(world));

    /// <summary>Drags from one screen point to another over <paramref name="frames"/> frames, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Pointer.Press(from);
        Frame();
        for (int i = 1; i <= frames; i++)
        {
            Pointer.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            Frame();
        }
        Pointer.Release();
        Frame();
    }

    /// <summary>Makes this host's world current again on this thread until the scope ends (after another host was made).</summary>
    public WorldScope Enter() => World.Enter();

    public void Dispose()
    {
        entered.Dispose();
        World.Services.Dispose();
        if (!ownsDataDir) return;
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
