/*
 * Checks how the stored level number picks a scene from an ordered list of names, and how bad
 * level data is reported. The scene tests build a host, write the number through the static Prefs,
 * then call StartGame or LoadNextLevel, which leave a pending scene that a later frame makes
 * active. The parse tests need no host and read only the exception's message. The last tests take
 * their expected values from the shipped list itself, so they follow it as it grows.
 */
using Brickwork.Engine.Host;
using Brickwork.Engine.Storage;
using Brickwork.Game.Content.Levels;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Tests.Flow;

public class LevelListTests
{
    private static LevelLoader Five() => LevelLoader.Parse("""{"NameScene": ["A", "B", "C", "D", "E"]}""", "levels.json");

    /// <summary>
    /// Registers each listed name with an empty build action, so a scene can become active without
    /// any level content. The caller disposes the host.
    /// </summary>
    private static HeadlessHost HostWithScenes(LevelLoader levels)
    {
        var host = new HeadlessHost(install: GameServices.Install);
        foreach (var n in levels.NameScene) host.World.RegisterScene(n, _ => { });
        return host;
    }

    [Theory]
    [InlineData(0, 1, "A", "0")]   // first launch: the number becomes 1, the first scene, log shows 0
    [InlineData(1, 1, "A", "0")]
    [InlineData(12, 12, "B", "1")] // twelve with five names: (12 − 1) mod 5 = 1
    [InlineData(5, 5, "E", "4")]
    [InlineData(-3, -3, "B", "1")] // a hand-edited negative number still lands in the list: (−4) mod 5 = 1
    public void StartGame_OpensTheSceneOfTheStoredLevel(int stored, int after, string scene, string logLine)
    {
        var levels = Five();
        using var host = HostWithScenes(levels);
        // Zero is never written, so StartGame meets a store without the key, as on a first launch,
        // and stores 1 itself.
        if (stored != 0) Prefs.SetInt(PrefKeys.NumLevel, stored);
        // C#'s % keeps the sign of its left side, so a negative number needs the list length
        // added: for −3, (−4) % 5 is −4, and −4 + 5 gives index 1, B.
        levels.StartGame();
        Assert.Equal(after, Prefs.GetInt(PrefKeys.NumLevel, 0));
        Assert.Equal(scene, host.World.PendingSceneName);
        Assert.Equal(logLine, host.World.Log.Recent[^1]);
        host.Frame();
        Assert.Equal(scene, host.World.ActiveSceneName);
    }

    [Fact]
    public void LoadNextLevel_AfterTheLastName_WrapsToTheFirst_AndLogsTheOldNumber()
    {
        var levels = Five();
        using var host = HostWithScenes(levels);
        Prefs.SetInt(PrefKeys.NumLevel, 5);
        levels.LoadNextLevel();
        // The number counts on past the list and only the index wraps: (6 − 1) mod 5 = 0 is A. The
        // log line is the number before the step, whereas StartGame logs the index.
        Assert.Equal(6, Prefs.GetInt(PrefKeys.NumLevel, 0));
        Assert.Equal("A", host.World.PendingSceneName);
        Assert.Equal("5", host.World.Log.Recent[^1]);
    }

    // int.MaxValue is the last level the store can name (it plays scene (2147483647 − 1) mod 5 = 1, B):
    // the next level stays there rather than wrapping round to a negative level number.
    [Theory]
    [InlineData(int.MaxValue - 1, int.MaxValue, "B")]
    [InlineData(int.MaxValue, int.MaxValue, "B")]
    [InlineData(int.MinValue, int.MinValue + 1, "C")] // hand-edited: (−2147483648) mod 5 = −3, so the third name
    public void LoadNextLevel_AtTheEdgesOfTheStoredNumber_StaysAPlayableLevel(int stored, int after, string scene)
    {
        var levels = Five();
        using var host = HostWithScenes(levels);
        Prefs.SetInt(PrefKeys.NumLevel, stored);
        levels.LoadNextLevel();
        Assert.Equal(after, Prefs.GetInt(PrefKeys.NumLevel, 0));
        Assert.Equal(scene, host.World.PendingSceneName);
    }

    [Theory]
    [InlineData("""{"NameScene": []}""", "at least one")]
    [InlineData("""{"NameScene": ["Level1", "../etc"]}""", "NameScene[1]")]
    [InlineData("""{"NameScene": ["ok", 3]}""", "NameScene[1]")]
    [InlineData("""{"NameScene": ["ok", "A\ud800"]}""", "NameScene[1]")] // half a surrogate pair: valid JSON, no text
    [InlineData("""{"Levels": ["a"]}""", "\"NameScene\"")]
    [InlineData("""["a"]""", "one JSON object")]
    [InlineData("""{"NameScene": ["a" """, "not valid JSON")]
    public void BadLevelList_IsAContentErrorNamingTheFileAndEntry(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => LevelLoader.Parse(json, "content/levels.json"));
        // The message must open with the name handed to Parse. Entry indexes in it count from
        // zero, so NameScene[1] is the second name.
        Assert.StartsWith("content/levels.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void UnknownSceneInTheList_IsAContentError_NotACrash()
    {
        var levels = LevelLoader.Parse("""{"NameScene": ["Missing"]}""", "levels.json");
        using var host = new HeadlessHost(install: GameServices.Install);
        // Nothing here registers a scene called Missing. Neither call may throw: the failure has
        // to end up in the log, counted once.
        levels.StartGame();
        host.Frame();
        Assert.Equal(1, host.World.Log.ContentErrorCount);
        Assert.Contains(host.World.Log.Recent, l => l.Contains("\"Missing\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{"timeWaitWin": -1}""", "\"timeWaitWin\"")]
    [InlineData("""{"timeWaitLose": "soon"}""", "\"timeWaitLose\"")]
    [InlineData("""{"ground": "green"}""", "\"ground\"")]
    public void BadLevelDescription_NamesTheFileAndField(string json, string field)
    {
        var e = Assert.Throws<ContentException>(() => LevelDescription.Parse(json, "levels/Level1.json", "Level1"));
        Assert.Contains("levels/Level1.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(field, e.Message, StringComparison.Ordinal);
    }

    // The shipped list: the level after the last plays the first scene again, the number counting on.
    public static TheoryData<int, int> StoredAndPlayed()
    {
        int n = BrickworkGame.LoadContent().Levels.NameScene.Count;
        // Each pair is a stored number and the one-based place of the scene it plays: 2n + 6 gives
        // (2n + 5) mod n = 5, the sixth name. The fixed pairs need a list of at least thirteen
        // names.
        return new() { { 12, 12 }, { 13, 13 }, { n, n }, { n + 1, 1 }, { n + 12, 12 }, { 2 * n + 6, 6 } };
    }

    [Theory]
    [MemberData(nameof(StoredAndPlayed))]
    public void TheShippedList_LoopsAfterItsLastLevel(int stored, int sceneNumber)
    {
        var content = BrickworkGame.LoadContent();
        int count = content.Levels.NameScene.Count;
        using var run = new GameRun();
        Prefs.SetInt(PrefKeys.NumLevel, stored);
        run.UntilLevelScene();
        Assert.Equal(content.Levels.NameScene[sceneNumber - 1], run.World.ActiveSceneName);
        run.Tap("StartButton");
        // What the win panel's next-level control runs, without playing the level through.
        LevelManager.McThis.LoadNextLevel();
        // A one-based place used as a zero-based index is the next name, and % count takes the
        // last one back to index 0. McThis is static, so its world is compared as well.
        Assert.True(run.Host.RunUntil(() => LevelManager.McThis?.World == run.World && run.World.ActiveSceneName == content.Levels.NameScene[sceneNumber % count], 60));
        Assert.Equal(stored + 1, run.Stored(PrefKeys.NumLevel));
    }

    [Fact]
    public void ShippedContent_Loads()
    {
        var content = BrickworkGame.LoadContent();
        Assert.NotEmpty(content.Levels.NameScene);
        foreach (var name in content.Levels.NameScene) Assert.True(content.Descriptions.ContainsKey(name));
    }
}
