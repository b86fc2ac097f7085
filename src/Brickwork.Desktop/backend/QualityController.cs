namespace Brickwork.Desktop.Backend;

/// <summary>
/// Picks the scene's quality (an index into <see cref="RenderQuality.Levels"/>, best first) from the
/// frames' measured times: frames are judged in windows of <see cref="WindowFrames"/> by their 90th
/// percentile. Two slow windows in a row (or one very slow) step down a level; frames fast enough that
/// the better level should fit step back up, but only after a wait that doubles each time that level
/// proved too slow, so that a machine at the edge does not flicker between two levels. A level that
/// proved too slow also leaves what it cost against the level below (its slow window's time over the
/// next level's first window): it is tried again only once the frames say it would fit now (a busy
/// machine grown quiet), or after the longest wait; a try that is bound to fail costs the player a
/// second of slow frames. The frames just after a change are not judged (a new target is made, caches
/// warm). A forced level never changes.
/// </summary>
internal sealed class QualityController
{
    /// <summary>A frame's time at 60 frames a second.</summary>
    public const double BudgetMs = 1000.0 / 60.0;

    public const int WindowFrames = 30;

    /// <summary>Frames after the start or a change that are not judged.</summary>
    public const int SettleFrames = 20;

    /// <summary>A window whose 90th percentile is over this is slow (room left under the budget for the slower tenth).</summary>
    public const double SlowMs = 15.0;

    /// <summary>A window whose 90th percentile is under this is fast enough to try the better level (which may cost twice as much).</summary>
    public const double FastMs = 7.0;

    /// <summary>Fast windows wanted before the first try of a better level; doubled by each time it failed.</summary>
    public const int FirstUpWindows = 2;

    /// <summary>The most times a wait doubles; a level known not to fit waits that long.</summary>
    public const int MaxDoublings = 6;

    /// <summary>
    /// What multisampling costs on a renderer that draws on the processor, in frames of the edge-filtered
    /// level below it (measured at the busiest moment: 14.5 against 4.2 ms at 720×1280, 23.4 against 6.8 at
    /// 1080×1920). Until a try has measured it, multisampling is tried there only when this says it fits:
    /// a try that fails still leaves its four-sample target as the process's peak memory.
    /// </summary>
    public const double ProcessorMultisampleCost = 3.0;

    private readonly double[] frames = new double[WindowFrames];
    private readonly double[] sorted = new double[WindowFrames];
    private readonly int[] failures;
    // A level's cost over the next one's, as last measured when it proved too slow; 0: not known.
    private readonly double[] costOverNext;
    // Levels whose cost over the next is only foreseen, not measured: tried only when it says they fit.
    private readonly bool[] foreseen;
    // The level that just proved too slow and its window's time, until the next level's first window.
    private int learning = -1;
    private double learningMs;
    private bool forced;
    private int count;
    private int settle = SettleFrames;
    private int slowWindows;
    private int fastWindows;

    /// <param name="levels">How many levels there are (best first).</param>
    /// <param name="start">The level to start at.</param>
    /// <param name="forced">Whether the level stays whatever the frames take.</param>
    /// <param name="foreseenCosts">Per level, its cost over the next as foreseen before any try (0: none foreseen).</param>
    public QualityController(int levels, int start, bool forced, double[]? foreseenCosts = null)
    {
        failures = new int[levels];
        costOverNext = new double[levels];
        foreseen = new bool[levels];
        for (int i = 0; foreseenCosts != null && i < Math.Min(levels, foreseenCosts.Length); i++)
        {
            costOverNext[i] = foreseenCosts[i];
            foreseen[i] = foreseenCosts[i] > 0;
        }
        Level = start;
        this.forced = forced;
    }

    /// <param name="choice">What the player asked for.</param>
    /// <param name="softwareGl">Whether the GL draws on the processor (where auto starts lower).</param>
    public QualityController(RenderQuality.Choice choice, bool softwareGl)
        : this(RenderQuality.Levels.Length, choice == RenderQuality.Choice.Auto ? RenderQuality.AutoStart(softwareGl) : RenderQuality.IndexOf(choice), choice != RenderQuality.Choice.Auto,
               softwareGl && RenderQuality.Levels[0].Samples > 1 ? [ProcessorMultisampleCost] : null)
    {
    }

    /// <summary>The level to draw at now.</summary>
    public int Level { get; private set; }

    /// <summary>Times the level changed.</summary>
    public int Changes { get; private set; }

    /// <summary>The 90th percentile of the last judged window (ms); 0 before the first.</summary>
    public double LastWindowMs { get; private set; }

    /// <summary>Holds <paramref name="level"/> from now on, whatever the frames take.</summary>
    public void Force(int level)
    {
        if (level != Level) Changes++;
        Level = level;
        forced = true;
    }

    /// <summary>Takes one drawn frame's time (ms, from its start to its present); true when the level changed.</summary>
    public bool Observe(double frameMs)
    {
        if (forced) return false;
        if (settle > 0)
        {
            settle--;
            return false;
        }
        frames[count++] = frameMs;
        if (count < WindowFrames) return false;
        count = 0;
        Array.Copy(frames, sorted, WindowFrames);
        Array.Sort(sorted);
        double p90 = sorted[WindowFrames * 9 / 10];
        LastWindowMs = p90;
        if (learning >= 0)
        {
            costOverNext[learning] = learningMs / Math.Max(p90, 0.01);
            foreseen[learning] = false;
            learning = -1;
        }
        if (p90 > SlowMs)
        {
            fastWindows = 0;
            slowWindows++;
            if (Level < failures.Length - 1 && (slowWindows >= 2 || p90 > 2 * BudgetMs))
            {
                failures[Level] = Math.Min(MaxDoublings, failures[Level] + 1);
                (learning, learningMs) = (Level, p90);
                return Change(Level + 1);
            }
            return false;
        }
        slowWindows = 0;
        if (Level > 0 && p90 < FastMs)
        {
            // Known to cost too much for frames like these: only the longest wait tries it anyway.
            bool fits = costOverNext[Level - 1] == 0 || p90 * costOverNext[Level - 1] < SlowMs;
            // Only foreseen: not tried at all until frames like these say it would fit.
            if (!fits && foreseen[Level - 1])
            {
                fastWindows = 0;
                return false;
            }
            if (++fastWindows >= FirstUpWindows << (fits ? failures[Level - 1] : MaxDoublings)) return Change(Level - 1);
            return false;
        }
        fastWindows = 0;
        return false;
    }

    private bool Change(int level)
    {
        if (level < Level) learning = -1;
        Level = level;
        Changes++;
        settle = SettleFrames;
        slowWindows = 0;
        fastWindows = 0;
        return true;
    }
}
