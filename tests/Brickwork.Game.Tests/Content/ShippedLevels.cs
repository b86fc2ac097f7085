using Brickwork.Game.Content.Levels;

namespace Brickwork.Game.Tests.Content;

/// <summary>
/// The shipped level list split as the tests need it: the hand-made levels (one file each) and a
/// spread of the generated ones that takes in the extremes of what the generator makes (the most
/// courses, the tallest and widest walls, the longest and shortest bricks, the first wall of each
/// shape, the first and last of the run), with each level's text as a level file would hold it.
/// </summary>
internal static class ShippedLevels
{
    public static readonly GameContent Content = BrickworkGame.LoadContent();

    /// <summary>The level numbers (from 1) of the list's hand-made levels.</summary>
    public static IEnumerable<int> HandMade()
    {
        var names = Content.Levels.NameScene;
        for (int i = 0; i < names.Count; i++)
            if (!Content.IsGenerated(names[i])) yield return i + 1;
    }

    /// <summary>The level numbers (from 1) of the generated levels in the spread, in list order.</summary>
    public static List<int> GeneratedSpread()
    {
        var names = Content.Levels.NameScene;
        var picked = new SortedSet<int>();
        var shapes = new HashSet<WallGenerator.Shape>();
        int first = -1, last = -1;
        var best = new Dictionary<string, (int Level, float Value)>();
        void Most(string what, int level, float value)
        {
            if (!best.TryGetValue(what, out var b) || value > b.Value) best[what] = (level, value);
        }
        for (int i = 0; i < names.Count; i++)
        {
            if (!Content.IsGenerated(names[i])) continue;
            int level = i + 1;
            if (first < 0) first = level;
            last = level;
            Content.Generated!.TryNumber(names[i], out int number);
            if (shapes.Add(WallGenerator.Walk(Content.Generated.Seed, number).Shape)) picked.Add(level);
            var wall = Content.Descriptions[names[i]].Wall;
            Most("courses", level, wall.Courses.Length);
            Most("height", level, wall.Courses.Length * (wall.BrickHeight + wall.Bed));
            Most("longest", level, wall.BrickLength);
            Most("shortest", level, -wall.BrickLength);
            float reach = 0;
            foreach (var c in wall.Courses) reach = MathF.Max(reach, MathF.Abs(c.Offset ?? 0.5f) + c.Bricks / 2f + c.Gap / 2f);
            Most("widest", level, reach);
        }
        if (first > 0)
        {
            picked.Add(first);
            picked.Add(last);
        }
        foreach (var (level, _) in best.Values) picked.Add(level);
        return [.. picked];
    }

    /// <summary>Level <paramref name="level"/>'s description as the text of a level file: the file itself, or the generated wall written out.</summary>
    public static string Json(int level)
    {
        string name = Content.Levels.NameScene[level - 1];
        return Content.IsGenerated(name)
            ? Content.Descriptions[name].ToJson()
            : File.ReadAllText(Path.Combine(Content.Folder, "levels", name + ".json"));
    }

    public static TheoryData<int> All()
    {
        var data = new TheoryData<int>();
        for (int i = 1; i <= Content.Levels.NameScene.Count; i++) data.Add(i);
        return data;
    }

    public static TheoryData<int> HandMadeAndSpread()
    {
        var data = new TheoryData<int>();
        foreach (int level in HandMade()) data.Add(level);
        foreach (int level in GeneratedSpread()) data.Add(level);
        return data;
    }
}
