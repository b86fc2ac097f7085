using Brickwork.Engine;
using Brickwork.Engine.Host;

namespace Brickwork.Desktop;

/// <summary>
/// What drives a run's input, headless or in the window alike: a replay's recorded samples
/// (<c>--replay</c>), or the bot (<c>--autoplay</c>) over the input the world has, and a recorder
/// (<c>--record</c>) over that; and what each says at the end.
/// </summary>
internal sealed class RunInputs : IDisposable
{
    private RunInputs(InputReplay? replay, AutoplayRun? bot, InputRecorder? recorder)
    {
        Replay = replay;
        Bot = bot;
        Recorder = recorder;
    }

    public InputReplay? Replay { get; }
    public AutoplayRun? Bot { get; }
    public InputRecorder? Recorder { get; }

    /// <summary>For the host's <see cref="GameHost.AfterStep"/>: the replay or the recording follows the run there.</summary>
    public Action<World>? AfterStep
    {
        get
        {
            if (Replay != null) return Replay.AfterStep;
            if (Recorder != null) return Recorder.AfterStep;
            return null;
        }
    }

    /// <summary>
    /// Puts them in front of the world's input (the window's, once it is open; none headless). A replay
    /// stands in for the mouse and keys alone (the window's own keys still work); otherwise the bot
    /// plays, in the window at a person's pace (<paramref name="attract"/>), and the recorder keeps
    /// what the frames read, with <paramref name="step"/> in its header.
    /// </summary>
    public static RunInputs Attach(World world, LaunchOptions o, InputReplay? replay, float? step, bool attract)
    {
        if (replay != null)
        {
            world.Input = replay;
            return new RunInputs(replay, null, null);
        }
        var bot = o.Autoplay ? AutoplayRun.Attach(world, o.Levels, attract) : null;
        var recorder = o.Record == null ? null : new InputRecorder(world, world.Input, o.Record, RunRecording.HeaderFor(world, o, step));
        if (recorder != null) world.Input = recorder;
        return new RunInputs(null, bot, recorder);
    }

    /// <summary>The bot's summary line on standard output, when it played.</summary>
    public void PrintSummary(World world, long frames)
    {
        if (Bot != null) Console.WriteLine(Bot.Summary(world, frames));
    }

    /// <summary>Ends the recording with its digest, in the log.</summary>
    public void FinishRecording(World world)
    {
        if (Recorder != null) RunRecording.Report(world, Recorder.Finish(), Recorder.Summary!);
    }

    public void Dispose() => Recorder?.Dispose();
}
