using Brickwork.Engine;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Services;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Ui;
using Brickwork.Game.Flow;
using Brickwork.Services.Ads;

namespace Brickwork.Game.Tests.Flow;

/// <summary>
/// One launch of the whole game on a headless host: the shipped content, the local services with the
/// house-ad units, and helpers that press on-screen controls as a player would.
/// </summary>
internal sealed class GameRun : IDisposable
{
    public GameRun(string? dataDir = null, params (string Key, string Value)[] config)
        : this(dataDir, null, config)
    {
    }

    /// <summary>A launch whose social client is <paramref name="social"/> instead of the local one.</summary>
    public GameRun(string? dataDir, ISocialClient? social, params (string Key, string Value)[] config)
        : this(dataDir, social, false, config)
    {
    }

    /// <summary>A launch with <paramref name="mute"/> as <c>--mute</c> gives it.</summary>
    public GameRun(string? dataDir, ISocialClient? social, bool mute, params (string Key, string Value)[] config)
        : this(dataDir, social, mute, null, config)
    {
    }

    /// <summary>A launch with <paramref name="numLevel"/> stored as the level reached (as <c>--level</c> does).</summary>
    public static GameRun AtLevel(int numLevel, params (string Key, string Value)[] config) => new(null, null, false, numLevel, config);

    private GameRun(string? dataDir, ISocialClient? social, bool mute, int? numLevel, (string Key, string Value)[] config)
    {
        Host = new HeadlessHost(dataDir: dataDir, install: GameServices.Install);
        TestAdUnits.Configure(Host.World.Services.Config, config);
        if (social != null) Host.World.Services.Social = social;
        if (numLevel is int n) Host.World.Services.Settings.SetInt(PrefKeys.NumLevel, n);
        BrickworkGame.Install(Host.World, BrickworkGame.LoadContent(), mute);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Haptics Haptics => (Haptics)World.Services.Haptics;
    public AdMediationClient Ads => (AdMediationClient)World.Services.Ads!;
    public string QueueFile => AnalyticsQueueFile.PathIn(Host.DataDir);

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Runs until the level scene is up and past its first frame.</summary>
    public void UntilLevelScene()
    {
        // Hand-made or generated, a level scene is any but the start-up scene and the bonus yard.
        Assert.True(Host.RunUntil(() => World.ActiveSceneName is { Length: > 0 } name && name != BrickworkGame.StartupSceneName
            && name != Game.Content.Builders.BonusSceneBuilder.SceneName && LevelManager.McThis?.World == World, 30));
        Frames(2);
    }

    public CanvasControl Canvas => CanvasControl.McThis;

    /// <summary>Presses and releases on the middle of a named on-screen control.</summary>
    public void Tap(string objectName)
    {
        var go = World.Find(objectName) ?? throw new InvalidOperationException($"No object \"{objectName}\".");
        Assert.True(go.ActiveInHierarchy, $"\"{objectName}\" is not on screen.");
        var r = go.GetComponent<UiRect>()!;
        var at = r.ScreenRect.Center;
        Host.Tap(at);
    }

    /// <summary>Every <typeparamref name="T"/> of the loaded and the persistent scene, shown or not.</summary>
    public List<T> All<T>() where T : Component
    {
        var found = new List<T>();
        for (int s = 0; s < 2; s++)
        {
            var scene = s == 0 ? World.ActiveScene : World.PersistentScene;
            for (int i = 0; i < scene.RootCount; i++) scene.GetRoot(i).GetComponentsInChildren(found, includeInactive: true);
        }
        return found;
    }

    public int Stored(string key) => Prefs.GetInt(key, int.MinValue);

    /// <summary>Lines in the analytics queue file now (0 when there is none).</summary>
    public static int QueueLines(string queueFile) => File.Exists(queueFile) ? File.ReadAllLines(queueFile).Length : 0;

    /// <summary>The game's events so far (not the client's own session marks) as "name {k=v}", from line <paramref name="fromLine"/> of the queue.</summary>
    public List<string> Events(int fromLine = 0) => AnalyticsQueueFile.Described(Host.DataDir, fromLine);

    public bool Logged(string line) => World.Log.Contains(line);

    public void Dispose() => Host.Dispose();
}
