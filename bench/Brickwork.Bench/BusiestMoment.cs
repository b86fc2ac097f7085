using System.Numerics;
using Brickwork.Desktop;
using Brickwork.Engine;
using Brickwork.Engine.Host;
using Brickwork.Engine.Ui;
using Brickwork.Game;
using Raylib_cs;

namespace Brickwork.Bench;

/// <summary>
/// The busiest picture the game draws, in its window: the largest shipped level played headless
/// through the pointer up to its last blow, the settings drop-down opened over the in-game panel, the
/// win's confetti and the cup well under way, then game time stopped there, so every measured frame
/// draws the same picture (the frames still run the whole engine: input, step, drawing).
/// </summary>
internal static class BusiestMoment
{
    /// <summary>Frames after the last blow at which time stops: the confetti near its fullest.</summary>
    private const int CelebrationFrames = 55;

    public static (World World, WindowHost Host) Open()
    {
        var content = BrickworkGame.LoadContent();
        var (_, number, courses) = LevelBench.Largest(content);
        var world = LevelBench.CreateWorld(number, headless: false);
        var host = new WindowHost(world) { TargetFps = 0 };
        host.Open(WindowHost.PreferredWidth, WindowHost.PreferredHeight, false, true);
        // Played at full speed with no drawing: the pointer sees the window's size, so the interface
        // is laid out as the window lays it.
        var pointer = new ScriptedPointer { ScreenWidth = Raylib.GetScreenWidth(), ScreenHeight = Raylib.GetScreenHeight() };
        var (_, logic, _) = LevelBench.Launch(world, pointer);
        using (world.Enter())
        {
            var driver = new LevelDriver(world, pointer, () => logic.Frame(HeadlessHost.DefaultStep));
            driver.PlayCourses(courses);
            driver.Tap(LevelDriver.CentreOf(world.Find("SettingsButton")!));
            for (int i = 0; i < CelebrationFrames; i++) logic.Frame(HeadlessHost.DefaultStep);
            world.Clock.TimeScale = 0f;
        }
        world.Input = host.Input;
        return (world, host);
    }
}
