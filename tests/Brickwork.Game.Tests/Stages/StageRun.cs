using Brickwork.Engine;
using Brickwork.Engine.Host;
using Brickwork.Engine.Services;
using Brickwork.Engine.Storage;
using Brickwork.Game.Content.Levels;
using Brickwork.Game.Flow;
using Brickwork.Game.Interface;

namespace Brickwork.Game.Tests.Stages;

/// <summary>
/// A headless launch whose level scenes are built from a level description written in the test
/// (the real builders; the description is the fixture). Starts on the level with the stages open.
/// </summary>
internal sealed class StageRun : IDisposable
{
    public StageRun(string levelJson, int numLevel = 1, params (string Key, string Value)[] config)
        : this(name => LevelDescription.Parse(levelJson, "test " + name + ".json", name), numLevel, config)
    {
    }

    /// <summary>A launch whose two level scenes are both built from <paramref name="level"/> (a shipped level's description, say).</summary>
    public StageRun(LevelDescription level, int numLevel = 1)
        : this(_ => level, numLevel, [])
    {
    }

    private StageRun(Func<string, LevelDescription> describe, int numLevel, (string Key, string Value)[] config)
    {
        Host = new HeadlessHost(install: GameServices.Install);
        TestAdUnits.Configure(Host.World.Services.Config, config);
        Host.World.Services.Settings.SetInt(PrefKeys.NumLevel, numLevel);
        var levels = new LevelLoader();
        var descriptions = new Dictionary<string, LevelDescription>(StringComparer.Ordinal);
        foreach (var name in new[] { "Level1", "Level2" })
        {
            levels.NameScene.Add(name);
            descriptions[name] = describe(name);
        }
        BrickworkGame.Install(Host.World, new GameContent(Path.GetTempPath(), levels, descriptions, ShippedTexts.Tables));
        Player = new StagePlayer(Host);
        Assert.True(Host.RunUntil(() => World.ActiveSceneName.StartsWith("Level", StringComparison.Ordinal) && LevelManager.McThis?.World == World, 30));
        Host.RunFrames(2);
        if (CanvasControl.McThis._panelMenu!.ActiveSelf)
        {
            Player.Tap(StagePlayer.CentreOf(World.Find("StartButton")!));
        }
        Assert.True(CanvasControl.McThis.selectWaterCementUI!.ActiveInHierarchy);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public StagePlayer Player { get; }
    public Haptics Haptics => (Haptics)World.Services.Haptics;
    public SoundController Sound => SoundController.mc_this;

    /// <summary>
    /// An absent key gives int.MinValue, which keeps it distinct from a stored 0.
    /// </summary>
    public int Stored(string key) => Prefs.GetInt(key, int.MinValue);

    public void Dispose() => Host.Dispose();
}
