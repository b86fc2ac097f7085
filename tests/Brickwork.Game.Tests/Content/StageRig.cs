using Brickwork.Engine;
using Brickwork.Engine.Host;
using Brickwork.Game.Content.Builders;

namespace Brickwork.Game.Tests.Content;

/// <summary>
/// The game launched on a headless host with one level of a test's own: its description, written in
/// the test, is the fixture; the scene is built by the game's own builders. <see cref="Stage"/> is
/// what the level builder handed over.
/// </summary>
internal sealed class StageRig : IDisposable
{
    /// <summary>Three courses of 1, 3 and 2 bricks; the middle course's marks swipe across, down, across.</summary>
    public const string ThreeCourses = """
        { "wall": { "courses": [ { "bricks": 1 }, { "bricks": 3, "lookX": [true, false, true] }, { "bricks": 2 } ] } }
        """;

    private readonly DirectoryInfo folder;

    public StageRig(string description = ThreeCourses)
    {
        folder = Directory.CreateTempSubdirectory("brickwork-stage-");
        File.WriteAllText(Path.Combine(folder.FullName, "levels.json"), """{ "NameScene": ["Fixture"] }""");
        Directory.CreateDirectory(Path.Combine(folder.FullName, "levels"));
        File.WriteAllText(Path.Combine(folder.FullName, "levels", "Fixture.json"), description);
        ShippedTexts.CopyInto(folder.FullName);
        Host = new HeadlessHost(install: GameServices.Install);
        TestAdUnits.Configure(Host.World.Services.Config);
        BrickworkGame.Install(Host.World, BrickworkGame.LoadContent(folder.FullName), s => Stage = s);
        Assert.True(Host.RunUntil(() => Host.World.ActiveSceneName == "Fixture" && Stage != null, 30));
        Host.RunFrames(2);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public LevelStage Stage { get; private set; } = null!;

    public void Dispose()
    {
        Host.Dispose();
        folder.Delete(recursive: true);
    }
}
