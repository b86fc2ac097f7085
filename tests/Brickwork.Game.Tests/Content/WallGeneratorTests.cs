using System.Security.Cryptography;
using System.Text;
using Brickwork.Game.Content.Levels;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Tests.Content;

/// <summary>
/// The generated walls: level records a file could hold, the same on every machine, growing with the
/// level number, never one like the level before, and a list that says which names are generated.
/// </summary>
public class WallGeneratorTests
{
    // Another seed than the shipped one, with the numbers from 1: the generator holds for any run, not only the shipped one.
    private const ulong OtherSeed = 987_654_321;
    private const int OtherRun = 300;

    private static IEnumerable<LevelDescription> Run(ulong seed, int count)
    {
        for (int n = 1; n <= count; n++) yield return WallGenerator.Generate(seed, n) with { Name = $"Wall{n}" };
    }

    private static List<LevelDescription> ShippedRun()
    {
        var content = ShippedLevels.Content;
        var list = new List<LevelDescription>();
        foreach (var name in content.Levels.NameScene)
            if (content.IsGenerated(name)) list.Add(content.Descriptions[name]);
        return list;
    }

    [Fact]
    public void TheShippedList_IsTheTwelveHandMadeLevels_ThenTwoHundredGeneratedOnes_NumberedByTheirPlace()
    {
        var content = ShippedLevels.Content;
        var names = content.Levels.NameScene;
        Assert.Equal(212, names.Count);
        for (int i = 0; i < names.Count; i++)
        {
            Assert.Equal(i >= 12, content.IsGenerated(names[i]));
            // On the first round the level number is the number in the name.
            if (i >= 12) Assert.Equal($"{content.Generated!.Prefix}{i + 1}", names[i]);
            else Assert.True(File.Exists(Path.Combine(content.Folder, "levels", names[i] + ".json")), names[i]);
        }
    }

    [Fact]
    public void EveryGeneratedLevel_PassesTheCheck_AndReadsBackFromTheFileItWritesAsTheSameLevel()
    {
        foreach (var d in ShippedRun().Concat(Run(OtherSeed, OtherRun)))
        {
            string json = d.ToJson();
            var read = LevelDescription.Parse(json, d.Name + ".json", d.Name);
            Assert.Equal(json, read.ToJson());
            Assert.Equal("../level.schema.json", read.Schema);
        }
    }

    /// <summary>
    /// The shipped run pinned: a generator that leaned on anything but its seed (a hash code, the
    /// platform's random numbers, a culture's number format) would give another wall here, on another
    /// machine or in another run. Changing the generator on purpose changes every player's levels from
    /// 13 on: then write the new fingerprint here.
    /// </summary>
    [Fact]
    public void TheShippedRun_IsTheSameWallsOnEveryMachine()
    {
        var text = new StringBuilder();
        foreach (var d in ShippedRun()) text.Append(d.ToJson());
        string fingerprint = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
        Assert.Equal("D1886186B14CE9B1", fingerprint);
        // And made again, in this process, from the seed alone.
        var again = Run(ShippedLevels.Content.Generated!.Seed, 212).Skip(12).Select(d => d.ToJson());
        Assert.Equal(ShippedRun().Select(d => d.ToJson()), again);
    }

    [Fact]
    public void AnotherSeed_MakesOtherWalls()
    {
        var shipped = ShippedLevels.Content.Generated!.Seed;
        int same = 0;
        for (int n = 13; n < 113; n++)
            if (WallGenerator.Generate(shipped, n).ToJson() == WallGenerator.Generate(shipped + 1, n).ToJson()) same++;
        Assert.True(same == 0, $"{same} of 100 levels came out the same from two seeds");
    }

    private static bool IsGenerated(string name) => name.StartsWith("Wall", StringComparison.Ordinal);

    private static string Shape(WallDescription w) =>
        string.Join(" ", w.Courses.Select(c => $"{c.Bricks}@{c.Offset?.ToString() ?? "b"}/{c.Gap}")) + $" {w.BrickLength}x{w.BrickHeight}";

    public static TheoryData<string> Runs() => new() { "shipped", "other" };

    /// <summary>From one level to the next the wall's shape, the bricks' colour and the sky all change (the twelfth to the first generated one too).</summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void NoLevel_IsLikeTheOneBeforeIt(string run)
    {
        var levels = run == "shipped"
            ? ShippedLevels.Content.Levels.NameScene.Select(n => ShippedLevels.Content.Descriptions[n]).ToList()
            : Run(OtherSeed, OtherRun).ToList();
        // The hand-made levels are what they are; from the last of them on, each level is new.
        int firstGenerated = levels.FindIndex(d => WallGeneratorTests.IsGenerated(d.Name));
        for (int i = Math.Max(1, firstGenerated); i < levels.Count; i++)
        {
            var (a, b) = (levels[i - 1], levels[i]);
            Assert.True(Shape(a.Wall) != Shape(b.Wall), $"{a.Name} and {b.Name} build the same wall: {Shape(b.Wall)}");
            Assert.True(a.Palette.Brick != b.Palette.Brick, $"{a.Name} and {b.Name} have the same bricks {b.Palette.Brick}");
            Assert.True((a.SkyTop, a.SkyBottom) != (b.SkyTop, b.SkyBottom), $"{a.Name} and {b.Name} have the same sky");
        }
    }

    [Fact]
    public void TheWalls_GrowWithTheLevel_UpToTheTallestTheViewsFrame()
    {
        var levels = Run(OtherSeed, OtherRun).ToList();
        double Mean(int from, int to) => levels.Skip(from - 1).Take(to - from + 1).Average(d => d.Wall.Courses.Length);
        // The mean height of each stretch of 24 levels from 13 on grows until the walls are as tall as they get.
        double last = 0;
        for (int from = 13; from + 23 <= 109; from += 24)
        {
            double mean = Mean(from, from + 23);
            Assert.True(mean > last, $"levels {from}..{from + 23} average {mean:0.0} courses, no more than the {last:0.0} of the stretch before");
            last = mean;
        }
        Assert.InRange(Mean(13, 24), 3, 4.5);
        Assert.True(Mean(200, 300) >= 8, $"the last stretch averages {Mean(200, 300):0.0} courses");
        foreach (var d in levels)
        {
            var w = d.Wall;
            Assert.InRange(w.Courses.Length, WallGenerator.MinCourses, WallGenerator.MaxCourses);
            Assert.True(w.Courses.Length * (w.BrickHeight + w.Bed) <= WallGenerator.MaxWallHeight, $"{d.Name} stands {w.Courses.Length * (w.BrickHeight + w.Bed):0.00} high");
        }
        // More strips with an up-and-down swipe later on.
        double UpDown(int from, int to) => levels.Skip(from - 1).Take(to - from + 1).SelectMany(d => d.Wall.Courses).SelectMany(c => c.LookX!).Average(x => x ? 0.0 : 1.0);
        Assert.True(UpDown(13, 60) + 0.1 < UpDown(150, 300), $"up-and-down strips: {UpDown(13, 60):P0} early, {UpDown(150, 300):P0} late");
    }

    [Fact]
    public void ARun_ShowsEveryShape_WithOpeningsLintelsStairsAndCopings_InManyColoursAndSkies()
    {
        var seed = ShippedLevels.Content.Generated!.Seed;
        var levels = ShippedRun();
        var shapes = new HashSet<WallGenerator.Shape>();
        for (int n = 13; n <= 212; n++) shapes.Add(WallGenerator.Walk(seed, n).Shape);
        Assert.Equal(Enum.GetValues<WallGenerator.Shape>(), shapes.Order());

        var courses = levels.SelectMany(d => d.Wall.Courses).ToList();
        Assert.Contains(courses, c => c.Gap > 0);
        Assert.Contains(courses, c => c.Offset is > 0.5f);
        Assert.Contains(courses, c => c.Colour != null);
        Assert.Equal([1, 2, 3], courses.Select(c => c.Bricks).Distinct().Order());
        // A pale course over an opening: the lintel.
        Assert.Contains(levels, d => d.Wall.Courses.Zip(d.Wall.Courses.Skip(1)).Any(p => p.First.Gap > 0 && p.Second.Gap == 0 && p.Second.Colour != null));
        Assert.True(levels.Select(d => d.Palette.Brick).Distinct().Count() >= 8);
        Assert.True(levels.Select(d => d.SkyTop).Distinct().Count() >= 6);
        Assert.True(levels.Select(d => d.Ground).Distinct().Count() >= 6);
        Assert.True(levels.Select(d => d.Wall.BrickLength).Distinct().Count() >= 6);
        Assert.True(levels.Select(d => d.Laying.MoveObj).Distinct().Count() >= 3);
        Assert.True(levels.Select(d => d.Pouring.SpeedFilling).Distinct().Count() >= 3);
    }

    [Theory]
    [InlineData("Wall13", true, 13)]
    [InlineData("Wall1", true, 1)]
    [InlineData("Wall99999", true, 99999)]
    [InlineData("Wall100000", false, 0)]
    [InlineData("Wall013", false, 0)]
    [InlineData("Wall0", false, 0)]
    [InlineData("Wall", false, 0)]
    [InlineData("wall13", false, 0)]
    [InlineData("Walls13", false, 0)]
    [InlineData("Wall1x", false, 0)]
    [InlineData("Level13", false, 0)]
    public void AGeneratedName_IsThePrefixAndALevelNumber(string name, bool generated, int number)
    {
        var run = new GeneratedRun("Wall", 1);
        Assert.Equal(generated, run.TryNumber(name, out int n));
        Assert.Equal(number, n);
    }

    [Theory]
    [InlineData("""{ "NameScene": ["A"], "generator": 3 }""", "generator must be an object")]
    [InlineData("""{ "NameScene": ["A"], "generator": { "seed": 1 } }""", "generator.prefix")]
    [InlineData("""{ "NameScene": ["A"], "generator": { "prefix": "Wall2", "seed": 1 } }""", "generator.prefix")]
    [InlineData("""{ "NameScene": ["A"], "generator": { "prefix": "../W", "seed": 1 } }""", "generator.prefix")]
    [InlineData("""{ "NameScene": ["A"], "generator": { "prefix": "W" } }""", "generator.seed")]
    [InlineData("""{ "NameScene": ["A"], "generator": { "prefix": "W", "seed": -1 } }""", "generator.seed")]
    [InlineData("""{ "NameScene": ["A"], "generator": { "prefix": "W", "seed": 1.5 } }""", "generator.seed")]
    [InlineData("""{ "NameScene": ["A"], "generator": { "prefix": "W", "seed": 1, "count": 5 } }""", "generator.count")]
    [InlineData("""{ "NameScene": ["A"], "generator": { "prefix": "W\ud800", "seed": 1 } }""", "generator.prefix")] // half a surrogate pair
    [InlineData("""{ "NameScene": ["A"], "generator": { "prefix": "W", "seed": 1, "\udc00": 5 } }""", "is not a field of the generator")]
    public void AMalformedGenerator_IsAContentErrorNamingTheList(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => GeneratedRun.Parse(json, "levels.json"));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.StartsWith("levels.json", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AListWithAGenerator_MakesItsNamesWithoutFiles_AndStillReadsTheOthersFromTheirs()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("levels"));
        File.WriteAllText(folder.File("levels/Yard.json"), """{ "wall": { "courses": [ { "bricks": 2 } ] } }""");
        File.WriteAllText(folder.File("levels.json"), """{ "generator": { "prefix": "Gen", "seed": 5 }, "NameScene": ["Yard", "Gen40", "Gen41"] }""");
        ShippedTexts.CopyInto(folder.Path);
        var content = BrickworkGame.LoadContent(folder.Path);
        Assert.Equal(2, content.Descriptions["Yard"].Wall.BrickCount);
        Assert.Equal(WallGenerator.Generate(5, 40).ToJson(), (content.Descriptions["Gen40"] with { Name = "" }).ToJson());
        Assert.Equal("Gen41", content.Descriptions["Gen41"].Name);
        Assert.Empty(BrickworkGame.CheckContent(folder.Path, out int count));
        Assert.Equal(3, count);

        // Without the generator the same names are files, and missing ones.
        File.WriteAllText(folder.File("levels.json"), """{ "NameScene": ["Yard", "Gen40"] }""");
        var problems = BrickworkGame.CheckContent(folder.Path, out _);
        Assert.Single(problems);
        Assert.Contains("Gen40.json", problems[0], StringComparison.Ordinal);
    }

    // A file under a generated name (as "level-json Wall40" writes one, to start a hand-made level
    // from) would be passed over for the generated wall; a name that only looks generated is read from
    // a file that is not there. Each is one content error that says why, in the check as at start-up.
    [Theory]
    [InlineData("Gen40", true, "Gen40.json: is never read: \"Gen40\" is a generated wall's name")]
    [InlineData("Gen040", false, "Gen040.json: is missing, and \"Gen040\" is no generated wall's name: its number starts with 0")]
    [InlineData("Gen0", false, "its number starts with 0")]
    [InlineData("Gen100000", false, "its number is above 99999")]
    [InlineData("Gen2147483648", false, "its number is above 99999")]
    [InlineData("Gen40x", false, "Gen40x.json: is missing: level scene")]
    public void ANameThatClashesWithTheGenerator_IsAContentErrorSayingWhy(string name, bool withFile, string expected)
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("levels"));
        File.WriteAllText(folder.File("levels.json"), $$"""{ "generator": { "prefix": "Gen", "seed": 5 }, "NameScene": ["Gen1", "{{name}}"] }""");
        if (withFile) File.WriteAllText(folder.File($"levels/{name}.json"), """{ "wall": { "courses": [ { "bricks": 2 } ] } }""");
        ShippedTexts.CopyInto(folder.Path);
        var e = Assert.Throws<ContentException>(() => BrickworkGame.LoadContent(folder.Path));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        var problems = BrickworkGame.CheckContent(folder.Path, out int count);
        Assert.Equal(2, count);
        Assert.Equal([e.Message], problems);
    }
}
