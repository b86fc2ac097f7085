/*
 * Pins what LevelDescription.Parse makes of a level's JSON and how it refuses it. Most tests feed
 * text through the Parse helper: missing values must come out as the defaults, given ones as
 * written, and bad input as a ContentException whose message opens with the file and the JSON
 * path. Several values accepted at the ends of their ranges pair with refused ones just past them,
 * so a moved limit has to be moved in both tests. The last test reads the shipped content instead
 * and checks how the hand-made levels grow.
 */
using Brickwork.Game.Content.Levels;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Tests.Content;

public class LevelDescriptionTests
{
    /// <summary>
    /// Hides System.IO.File inside this class. No such file is opened: the name only has to come
    /// back in the errors.
    /// </summary>
    private const string File = "levels/Level7.json";
    private const string OneBrick = """ "wall": { "courses": [ { "bricks": 1 } ] } """;

    /// <summary>
    /// Neither name is in the JSON: the first comes back in a ContentException, the second as the
    /// description's Name.
    /// </summary>
    private static LevelDescription Parse(string json) => LevelDescription.Parse(json, File, "Level7");

    [Fact]
    public void AFileWithOnlyItsWall_GetsEveryOtherValueByDefault()
    {
        // The smallest useful file, with lookX on the second course only, one entry for each of
        // its two bricks, so that both a given and a missing lookX are seen.
        var d = Parse("""{ "wall": { "courses": [ { "bricks": 3 }, { "bricks": 2, "lookX": [false, true] } ] } }""");
        Assert.Equal("Level7", d.Name);
        Assert.Equal([3, 2], d.Wall.Courses.Select(c => c.Bricks));
        Assert.Equal(5, d.Wall.BrickCount);
        Assert.Equal([false, true], d.Wall.Courses[1].LookX!);
        // A missing lookX stays null rather than becoming a row of false, so a reader of it must
        // handle null.
        Assert.Null(d.Wall.Courses[0].LookX);
        // The values a scene editor would have given, equal to what a description made in code starts with.
        var blank = new LevelDescription();
        // The two sides are separate instances, so these comparisons hold only while the settings
        // types compare by value.
        Assert.Equal(blank.Pouring, d.Pouring);
        Assert.Equal(blank.Mixing, d.Mixing);
        Assert.Equal(blank.Loading, d.Loading);
        Assert.Equal(blank.Spreading, d.Spreading);
        Assert.Equal(blank.Laying, d.Laying);
        // Literals are needed besides the comparisons with blank: a default changed in the type
        // would change both sides alike and pass there.
        Assert.Equal(2f, d.Laying.MoveObj);
        Assert.Equal(2.5f, d.TimeWaitWin);
        Assert.Equal("#9BBF6A", d.Ground);
        Assert.Equal(0.46f, d.Wall.BrickLength);
        Assert.Equal(0.5f, d.Wall.BondOffset);
        Assert.True(d.Spreading.RangeMasterok > 0);
        var curve = CurveKey.Curve(d.Camera.SpeedCurve);
        // Samples the default curve about every 0.05, because keys above the floor do not prove
        // that the curve between them stays above it.
        for (float t = 0; t <= 1; t += 0.05f) Assert.True(curve.Evaluate(t) > 0.1f, $"curve at {t}");
    }

    [Fact]
    public void GivenValues_AreRead()
    {
        // The zeros for joint and bondOffset matter: a given 0 must be kept, not taken for a
        // missing value. The shake range is negative on purpose, since either sign is allowed.
        var d = Parse("""
            {
              "timeWaitWin": 1,
              "wall": { "courses": [ { "bricks": 2 } ], "brickLength": 0.5, "joint": 0, "bondOffset": 0 },
              "pouring": { "speedFilling": 2, "speedShake": 3, "shakeRange": -0.5, "startPosYCement": 1.1, "startPosYWater": 0.9 },
              "mixing": { "speedFilling": 0.1 },
              "loading": { "speedMove": 4 },
              "spreading": { "rangeMasterok": 2, "speedMove": 50 },
              "laying": { "moveObj": 7 },
              "camera": { "speedCurve": [ { "time": 0, "value": 3 } ] }
            }
            """);
        Assert.Equal(1f, d.TimeWaitWin);
        Assert.Equal(0.5f, d.Wall.BrickLength);
        Assert.Equal(0f, d.Wall.Joint);
        // Compares the whole settings object, so a field read into the wrong place fails as well
        // as one not read.
        Assert.Equal(new PouringSettings { SpeedFilling = 2, SpeedShake = 3, ShakeRange = -0.5f, StartPosYCement = 1.1f, StartPosYWater = 0.9f }, d.Pouring);
        Assert.Equal(0.1f, d.Mixing.SpeedFilling);
        Assert.Equal(4f, d.Loading.SpeedMove);
        // Giving both values here also shows that speedMove under spreading is read apart from the
        // speedMove under loading.
        Assert.Equal(new SpreadingSettings { RangeMasterok = 2, SpeedMove = 50 }, d.Spreading);
        Assert.Equal(7f, d.Laying.MoveObj);
        // With a single key the curve is constant, so the key's value at time 0 is also the value
        // at 0.5.
        Assert.Equal(3f, CurveKey.Curve(d.Camera.SpeedCurve).Evaluate(0.5f));
    }

    /// <summary>
    /// Each case breaks one rule and names the path that must be blamed. Many sit just past a
    /// limit: an offset of -3.01 where -3 is allowed, a variation of 0.31 where 0.3 is. Others tie
    /// fields together: gapAfter needs a brick on both sides, so with 2 bricks 2 is refused, and
    /// with 3 bricks 0 is. 1e39 is valid JSON but too large for a float. The case with a
    /// timeWaitWin of -1 has no wall either, yet the bad value is what must be reported.
    /// </summary>
    [Theory]
    [InlineData("""{}""", "$.wall (\"wall\")")]
    [InlineData("""{ "wall": null }""", "$.wall")]
    [InlineData("""{ "wall": { "courses": [] } }""", "$.wall.courses (\"courses\")")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 }, { "bricks": 4 } ] } }""", "$.wall.courses[1].bricks (\"bricks\")")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 0 } ] } }""", "$.wall.courses[0].bricks")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 2, "lookX": [true] } ] } }""", "$.wall.courses[0].lookX (\"lookX\")")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1.5 } ] } }""", "$.wall.courses[0].bricks")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": "two" } ] } }""", "$.wall.courses[0].bricks")]
    [InlineData("""{ "wall": { "courses": [ { "brick": 1 } ] } }""", "$.wall.courses[0].brick")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ], "brickLength": 0 } }""", "$.wall.brickLength (\"brickLength\")")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ], "bed": -1 } }""", "$.wall.bed")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ], "brickHeight": 1e39 } }""", "$.wall.brickHeight")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ] }, "pouring": { "speedFilling": 0 } }""", "$.pouring.speedFilling (\"speedFilling\")")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ] }, "pouring": { "shakeRange": 6 } }""", "$.pouring.shakeRange")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ] }, "pouring": { "speedShake": 0 } }""", "$.pouring.speedShake")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ] }, "mixing": { "speedFilling": -0.1 } }""", "$.mixing.speedFilling")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ] }, "loading": { "speedMove": 0 } }""", "$.loading.speedMove")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ] }, "spreading": { "rangeMasterok": 0 } }""", "$.spreading.rangeMasterok")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ] }, "laying": { "moveObj": 0 } }""", "$.laying.moveObj")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ] }, "camera": { "speedCurve": [] } }""", "$.camera.speedCurve")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ] }, "camera": { "speedCurve": [ { "time": 0, "value": 1 }, { "time": 1, "value": -1 } ] } }""", "$.camera.speedCurve (\"speedCurve\")")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ] }, "camera": { "speedCurve": [ { "time": 0, "value": 1, "outTangent": -9 }, { "time": 1, "value": 1 } ] } }""", "$.camera.speedCurve")]
    // Keys within their bounds whose slope carries the curve over the speed's upper bound between them.
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ] }, "camera": { "speedCurve": [ { "time": 0, "value": 3.9, "outTangent": 5 }, { "time": 1, "value": 3.9 } ] } }""", "$.camera.speedCurve (\"speedCurve\")")]
    // So fast in the middle that a move jumps from half way past its end and stops there, half way to its view.
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ] }, "camera": { "speedCurve": [ { "time": 0, "value": 1, "outTangent": 2 }, { "time": 0.5, "value": 31 }, { "time": 1, "value": 1.1, "inTangent": -1.8 } ] } }""", "$.camera.speedCurve (\"speedCurve\")")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ] }, "speedFilling": 1 }""", "$.speedFilling")]
    [InlineData("""{ "timeWaitWin": -1 }""", "$.timeWaitWin (\"timeWaitWin\")")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ] }, "skyTop": "blue" }""", "$.skyTop")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1, "gap": 1 } ] } }""", "$.wall.courses[0].gap (\"gap\")")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 2, "gap": 3.5 } ] } }""", "$.wall.courses[0].gap")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 2, "gap": 1, "gapAfter": 2 } ] } }""", "$.wall.courses[0].gapAfter (\"gapAfter\")")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 3, "gapAfter": 0 } ] } }""", "$.wall.courses[0].gapAfter")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 }, { "bricks": 2, "offset": -3.01 } ] } }""", "$.wall.courses[1].offset (\"offset\")")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1, "colour": "#12345" } ] } }""", "$.wall.courses[0].colour (\"colour\")")]
    [InlineData("""{ "wall": { "courses": [ null ] } }""", "$.wall.courses[0]")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1, "lookX": null, "offset": "NaN" } ] } }""", "$.wall.courses[0].offset")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1, "lookX": [true, 1] } ] } }""", "$.wall.courses[0].lookX[1]")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ] }, "palette": { "brickVariation": 0.31 } }""", "$.palette.brickVariation (\"brickVariation\")")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ] }, "palette": { "mortar": "grey" } }""", "$.palette.mortar")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ] }, "palette": null }""", "$.palette")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ] }, "sun": { "pitch": 5 } }""", "$.sun.pitch (\"pitch\")")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ] }, "sun": { "colour": "#FFFFFFFFF" } }""", "$.sun.colour")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ] }, "camera": { "speedCurve": [ { "time": 0, "value": 1e39 } ] } }""", "$.camera.speedCurve[0].value (\"value\")")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ] }, "camera": { "speedCurve": [ { "value": 1 } ] } }""", "$.camera.speedCurve[0]")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ] }, "pouring": { "startPosYWater": 0.2999 } }""", "$.pouring.startPosYWater")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ] }, "timeWaitLose": 1e400 }""", "$.timeWaitLose")]
    [InlineData("""{ "wall": { "courses": [ { "bricks": 1 } ] }, "$schema": 3 }""", "$.$schema")]
    [InlineData("""[]""", "$")]
    [InlineData("""{ "wall": """, "$")]
    public void ABadFile_IsOneContentErrorNamingTheFileAndTheField(string json, string path)
    {
        // Assert.Throws wants exactly this type, so a JsonException escaping from broken text, as
        // in the last case, fails the test.
        var e = Assert.Throws<ContentException>(() => Parse(json));
        // Only the start of the message is compared, which leaves the wording after the path free.
        // Cases that add the quoted field name also pin where the path ends.
        Assert.StartsWith(File + ": " + path, e.Message, StringComparison.Ordinal);
        Assert.Equal(File, e.File);
    }

    /// <summary>
    /// The accepting side of the limits: a range check that turned exclusive would pass the
    /// bad-file cases and fail here. The gap needs three bricks to allow a gapAfter of 2, and the
    /// colour has eight digits, the longer form.
    /// </summary>
    [Fact]
    public void NumbersAtTheEndsOfTheirRanges_AreAccepted()
    {
        var d = Parse("""
            {
              "wall": { "courses": [ { "bricks": 3, "offset": -3, "gap": 3, "gapAfter": 2, "colour": "#01234567" } ], "brickLength": 2, "joint": 0, "bed": 0.2 },
              "palette": { "brickVariation": 0.3 },
              "sun": { "pitch": 10, "yaw": 180, "intensity": 0.2 },
              "pouring": { "startPosYWater": 0.3, "shakeRange": -5 },
              "camera": { "speedCurve": [ { "time": 0, "value": 0.05 }, { "time": 1, "value": 4 } ] },
              "timeWaitWin": 30
            }
            """);
        // As a float 0.3 is slightly more than the double 0.3, so a check of the rounded value
        // against a double limit would wrongly refuse it.
        Assert.Equal(0.3f, d.Palette.BrickVariation);
        Assert.Equal(-3f, d.Wall.Courses[0].Offset);
        // gapAfter counts bricks, not indices: 2 puts two of the three bricks before the gap and
        // one after it.
        Assert.Equal(2, d.Wall.Courses[0].BricksBeforeGap);
    }

    [Fact]
    public void ThirtyCoursesAreAWall_ThirtyOneAreNot()
    {
        // Builds a wall of n one-brick courses, so the two calls differ in nothing but the number
        // of courses.
        string Courses(int n) => "{ \"wall\": { \"courses\": [" + string.Join(",", Enumerable.Repeat("{ \"bricks\": 1 }", n)) + "] } }";
        // Passing at 30 also proves the built text valid, so the refusal at 31 can only come from
        // the count.
        Assert.Equal(30, Parse(Courses(30)).Wall.Courses.Length);
        var e = Assert.Throws<ContentException>(() => Parse(Courses(31)));
        Assert.Contains("$.wall.courses", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Walks the levels in the order of NameScene, carrying the last brick count along. Equal
    /// neighbours are allowed: counts of 1, 3, 3, 5 pass, while 1, 3, 2 fails at the third.
    /// </summary>
    [Fact]
    public void TheHandMadeLevels_StartWithOneBrick_AndGrow()
    {
        var content = BrickworkGame.LoadContent();
        int last = 0;
        // The generated ones after them grow by stretches, with breathers (WallGeneratorTests).
        foreach (var name in content.Levels.NameScene.Where(n => !content.IsGenerated(n)))
        {
            var d = content.Descriptions[name];
            // Repeats the parser's limit of one to three bricks on the loaded content, course by
            // course.
            Assert.All(d.Wall.Courses, c => Assert.InRange(c.Bricks, 1, 3));
            Assert.True(d.Wall.BrickCount >= last, $"{name} has fewer bricks than the level before it");
            last = d.Wall.BrickCount;
        }
        // Takes the first name of the unfiltered list, so the level that opens the game must be
        // the one with a single brick.
        Assert.Equal(1, content.Descriptions[content.Levels.NameScene[0]].Wall.BrickCount);
        // The loop alone would accept levels that all have one brick, or no hand-made levels at
        // all, where last stays 0; this refuses both.
        Assert.True(last > 1);
    }
}
