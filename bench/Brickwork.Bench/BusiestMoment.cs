using Brickwork.Desktop.Backend;
using Brickwork.Engine;
using Brickwork.Engine.Host;
using Brickwork.Engine.Ui;
using Brickwork.Game;
using Brickwork.Game.Bot;
using Raylib_cs;

namespace Brickwork.Bench;

/// <summary>
/// The busiest picture the game draws, in its window: the largest shipped level played headless by the
/// game's autoplay bot up to its last blow, the settings drop-down opened over the in-game panel, the
/// win's confetti and the cup well under way, then game time stopped there, so every measured frame
/// draws the same picture (the frames still run the whole engine: input, step, drawing).
/// </summary>
internal static class BusiestMoment
{
    /// <summary>Frames after the cup comes up at which time stops: the confetti near its fullest.</summary>
    private const int CelebrationFrames = 55;

    /// <summary>The mark <see cref="Open"/> gives once the bot's play is over.</summary>
    internal const string PlayMark = "play to the moment";

    /// <summary>
    /// Builds the world, opens the window and plays up to the moment. <paramref name="mark"/> (the
    /// profile's) hears "world and scene", the window's own start-up phases and "play to the moment",
    /// and stays the window's <see cref="WindowHost.Mark"/>.
    /// </summary>
    /// <param name="mark">The profile's phase marks, or null.</param>
    /// <param name="width">The window's width.</param>
    /// <param name="height">The window's height.</param>
    /// <param name="courses">Courses of the wall (<see cref="TallWall"/>); 0: the largest shipped level as it ships.</param>
    /// <param name="quality">The scene's quality asked for.</param>
    public static (World World, WindowHost Host) Open(Action<string>? mark = null, int width = WindowHost.PreferredWidth, int height = WindowHost.PreferredHeight, int courses = 0, RenderQuality.Choice quality = RenderQuality.Choice.Auto)
    {
        string? folder = courses > 0 ? TallWall.Content(courses) : null;
        var (_, shippedNumber, shippedCourses) = LevelBench.Largest(BrickworkGame.LoadContent());
        int number = folder != null ? TallWall.Number(folder) : shippedNumber;
        int maxFrames = LevelBench.FrameCap(folder != null ? courses : shippedCourses.Length);
        var world = LevelBench.CreateWorld(number, headless: false, contentFolder: folder);
        mark?.Invoke("world and scene");
        var host = new WindowHost(world) { TargetFps = 0, Mark = mark, Quality = quality };
        host.Open(width, height, false, true);
        // Played at full speed with no drawing; the bot sees the window's size, so the interface is
        // laid out as the window lays it.
        var screen = new ScriptedPointer { ScreenWidth = Raylib.GetScreenWidth(), ScreenHeight = Raylib.GetScreenHeight() };
        world.Input = new AutoplayInput(world, screen);
        var logic = new GameHost(world);
        using (world.Enter())
        {
            for (int i = 0; i < maxFrames && world.Find("Cup")?.ActiveInHierarchy != true; i++) logic.Frame(HeadlessHost.DefaultStep);
            if (world.Find("Cup")?.ActiveInHierarchy != true) throw new InvalidOperationException("The bot did not finish the wall.");
            // The bot waits for the win panel; the drop-down is opened by hand.
            world.Input = screen;
            var gear = world.Find("SettingsButton")!.GetComponent<UiRect>()!.ScreenRect.Center;
            screen.Press(gear);
            logic.Frame(HeadlessHost.DefaultStep);
            screen.Release();
            for (int i = 0; i < CelebrationFrames; i++) logic.Frame(HeadlessHost.DefaultStep);
            world.Clock.TimeScale = 0f;
        }
        world.Input = host.Input;
        mark?.Invoke(PlayMark);
        return (world, host);
    }
}
