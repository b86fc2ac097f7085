namespace Brickwork.Engine.Storage;

/// <summary>The game's debug log facade: lines go to the log of the world stepping on this thread.</summary>
public static class Log
{
    public static void Info(string message) => Target().Info(message);

    public static void Warning(string message) => Target().Warning(message);

    public static void Error(string message) => Target().Error(message);

    public static void Content(string message) => Target().Content(message);

    private static Logger Target() => World.Current?.Log ?? Orphan;

    // Lines logged with no world (a tool, a static initialiser) still reach standard error.
    private static readonly Logger Orphan = CreateOrphan();

    private static Logger CreateOrphan()
    {
        var l = new Logger();
        l.AddSink(new StderrLogSink());
        return l;
    }
}
