namespace Brickwork.Engine.Host;

/// <summary>
/// Runs frames of one world: the sink's device first, then <see cref="World.Step"/> (which reads the
/// pointer from <see cref="World.Input"/>), then the sink renders. The world is entered for the whole
/// frame, so the sink and the hooks around it read this world's statics. Its forms: the headless host
/// (a fixed step, a scripted pointer, no sink) and the window (the real clock, the mouse, drawing).
/// </summary>
public sealed class GameHost
{
    public GameHost(World world, IFrameSink? sink = null)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        Sink = sink;
    }

    public World World { get; }

    /// <summary>What draws the frames; null: nothing (headless).</summary>
    public IFrameSink? Sink { get; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>One frame of <paramref name="dt"/> real seconds.</summary>
    public void Frame(float dt)
    {
        using var entered = World.Enter();
        Sink?.BeforeStep(World);
        World.Step(dt);
        Sink?.Render(World, dt);
        FrameCount++;
    }

    /// <summary>
    /// Frames of <paramref name="dt"/> until <paramref name="maxFrames"/> are done (null: no end), or
    /// until <paramref name="stopRequested"/> says so after a frame (a signal, say).
    /// </summary>
    public void Run(float dt, long? maxFrames, Func<bool>? stopRequested = null)
    {
        for (long frame = 0; (maxFrames is not long max || frame < max) && stopRequested?.Invoke() != true; frame++) Frame(dt);
    }
}
