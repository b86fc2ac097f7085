using Brickwork.Engine.Storage;

namespace Brickwork.Game.Content.Levels;

/// <summary>
/// Makes the wall of a level from a seed and the level number, as the records a level file reads into,
/// so the check, the schema and the scene builders serve it as they serve a hand-made file. Only the
/// game's own integer generator (<see cref="RandomSource"/>) and plain arithmetic go into it, so a seed
/// makes the same levels on every machine.
/// <para>
/// The level number sets the difficulty: the wall grows a course every twelve levels up to
/// <see cref="MaxCourses"/> (every seventh level is a breather three courses lower), and more strips
/// are spread with an up-and-down swipe. The shape, the bricks' colours and the sky each walk through
/// their tables by a step that is never zero, so no level looks like the one before it.
/// </para>
/// </summary>
public static class WallGenerator
{
    /// <summary>The most courses a generated wall has; the tall wall's bucket view frames that many.</summary>
    public const int MaxCourses = 10;

    /// <summary>The highest a generated wall stands from its footing (about a person's chest).</summary>
    public const float MaxWallHeight = 1.6f;

    /// <summary>The fewest courses a generated wall has.</summary>
    public const int MinCourses = 3;

    /// <summary>The shapes a generated wall takes, each named as a player would name it.</summary>
    public enum Shape
    {
        Bond,
        Stairs,
        Pyramid,
        Gate,
        Window,
        Battlements,
        Toy,
        Garden,
        Pillar,
    }

    private const ulong WalkStream = 0xA11_57A1_25UL, LevelStream = 0x1E7E_1B41_C5UL;

    /// <summary>Courses the wall of level <paramref name="number"/> aims at before its shape and bricks have their say.</summary>
    public static int PlannedCourses(int number)
    {
        int top = Math.Min(MaxCourses, 4 + Math.Max(0, number - 13) / 12);
        return number % 7 == 0 ? Math.Max(MinCourses, top - 3) : top;
    }

    /// <summary>Of each brick's strip, the share spread with an up-and-down swipe at level <paramref name="number"/>.</summary>
    public static float UpDownShare(int number) => Math.Min(0.5f, 0.15f + Math.Max(0, number - 13) / 250f);

    public static LevelDescription Generate(ulong seed, int number)
    {
        var (shape, paletteIndex, skyIndex, yardIndex) = Walk(seed, number);
        var dice = new RandomSource(seed ^ ((ulong)number * 0x9E37_79B9_7F4A_7C15UL), LevelStream);
        var brick = BrickFor(shape, dice);
        int courses = PlannedCourses(number) - dice.Range(0, 2);
        courses = Math.Max(courses, MinCoursesOf(shape));
        courses = Math.Min(courses, (int)(MaxWallHeight / (brick.Height + brick.Bed)));

        var palette = Palettes[paletteIndex];
        var sky = Skies[skyIndex];
        string pale = Pale[dice.Range(0, Pale.Length)];
        var wall = new WallDescription
        {
            Courses = Courses(shape, courses, pale, dice),
            BrickLength = brick.Length,
            BrickHeight = brick.Height,
            BrickDepth = brick.Depth,
            Joint = brick.Joint,
            Bed = brick.Bed,
            BondOffset = shape is Shape.Pillar or Shape.Gate or Shape.Window ? 0f : 0.5f,
        };
        float upDown = UpDownShare(number);
        foreach (var c in wall.Courses)
        {
            c.LookX = new bool[c.Bricks];
            for (int i = 0; i < c.Bricks; i++) c.LookX[i] = dice.Value >= upDown;
        }
        // A taller wall's stages hurry a little, so the level stays about as long as the shorter ones.
        float haste = 1f + 0.25f * (courses - MinCourses) / (MaxCourses - MinCourses);
        return new LevelDescription
        {
            Schema = "../level.schema.json",
            Ground = Yards[yardIndex],
            SkyTop = sky.Top,
            SkyBottom = sky.Bottom,
            Sun = new SunSettings
            {
                Pitch = sky.Pitch + dice.Range(-4, 5),
                Yaw = sky.Yaw + dice.Range(-8, 9),
                Intensity = sky.Intensity,
                Colour = sky.Sun,
            },
            Palette = new PaletteDescription
            {
                Brick = palette.Brick,
                BrickVariation = palette.Variation,
                Mortar = palette.Mortar,
                Footing = palette.Footing,
            },
            WallInFile = wall,
            Pouring = new PouringSettings { SpeedFilling = Round(0.35f + 0.05f * dice.Range(0, 4)) },
            Mixing = new MixingSettings { SpeedFilling = Round(0.006f + 0.0005f * dice.Range(0, 6), 4) },
            Loading = new LoadingSettings { SpeedMove = Round((1f + 0.1f * dice.Range(0, 4)) * haste) },
            Spreading = new SpreadingSettings { SpeedMove = 150 + 10 * dice.Range(0, 5) },
            Laying = new LayingSettings { MoveObj = Round((2f + 0.1f * dice.Range(0, 5)) * haste) },
            Camera = new CameraSettings { SpeedCurve = CameraCurve(Round(haste + 0.1f * dice.Range(0, 3))) },
        };
    }

    /// <summary>The shape and the table rows of level <paramref name="number"/>: each walks on from the level before by a step of at least one.</summary>
    public static (Shape Shape, int Palette, int Sky, int Yard) Walk(ulong seed, int number)
    {
        var walk = new RandomSource(seed, WalkStream);
        int shapes = Enum.GetValues<Shape>().Length;
        int shape = 0, palette = 0, sky = 0, yard = 0;
        for (int n = 1; n <= number; n++)
        {
            shape = (shape + walk.Range(1, shapes)) % shapes;
            palette = (palette + walk.Range(1, Palettes.Length)) % Palettes.Length;
            sky = (sky + walk.Range(1, Skies.Length)) % Skies.Length;
            yard = (yard + walk.Range(1, Yards.Length)) % Yards.Length;
        }
        return ((Shape)shape, palette, sky, yard);
    }

    private static int MinCoursesOf(Shape shape) => shape switch
    {
        Shape.Window => 4,
        Shape.Pillar => 5,
        _ => MinCourses,
    };

    private static CourseDescription[] Courses(Shape shape, int n, string pale, RandomSource dice)
    {
        var list = new List<CourseDescription>(n);
        switch (shape)
        {
            case Shape.Bond:
                // Threes and twos: the bond shifts each course that would stand joint on joint.
                bool alternate = dice.Range(0, 2) == 0;
                for (int k = 0; k < n; k++) list.Add(new CourseDescription { Bricks = alternate ? 3 - k % 2 : 2 + dice.Range(0, 2) });
                break;
            case Shape.Stairs:
            {
                // A plain wall under a flight of five steps, each starting half a brick further along.
                int steps = Math.Min(n, 5), below = n - steps;
                // Up to the left only without a wall under it: wider on the bucket's side, a phone's
                // bucket view would show the end of its footing.
                float side = below == 0 && dice.Range(0, 2) == 0 ? -1f : 1f;
                // The plain courses keep to the flight's side, half a brick to and fro, so the wall is no wider than the flight.
                for (int k = 0; k < below; k++) list.Add(new CourseDescription { Bricks = 3, Offset = (below - k) % 2 == 1 ? 0.5f : 0f });
                ReadOnlySpan<int> flight = [3, 3, 2, 2, 1];
                for (int k = 0; k < steps; k++)
                {
                    int bricks = flight[k + 5 - steps];
                    float left = -1.5f + 0.5f * k;
                    list.Add(new CourseDescription { Bricks = bricks, Offset = side * (left + bricks / 2f) });
                }
                break;
            }
            case Shape.Pyramid:
            {
                // Threes, then twos, then a single brick on top, each course on the middle of the one below.
                int ones = 1, twos = Math.Max(1, (n - 1) / 3), threes = n - ones - twos;
                for (int k = 0; k < n; k++) list.Add(new CourseDescription { Bricks = k < threes ? 3 : k < threes + twos ? 2 : 1 });
                break;
            }
            case Shape.Gate:
            {
                // Two pillars with a brick's opening between them, a pale lintel over it, a course or two above.
                int above = n >= 5 ? dice.Range(1, 3) : 0, posts = n - 1 - above;
                for (int k = 0; k < posts; k++) list.Add(new CourseDescription { Bricks = 2, Gap = 1, Offset = 0 });
                list.Add(new CourseDescription { Bricks = 3, Offset = 0, Colour = pale });
                for (int k = 0; k < above; k++) list.Add(new CourseDescription { Bricks = 3, Offset = 0 });
                break;
            }
            case Shape.Window:
            {
                // A window two courses high, its lintel pale, with courses under and over it.
                int under = Math.Max(1, (n - 3) / 2), over = n - 3 - under;
                for (int k = 0; k < under; k++) list.Add(new CourseDescription { Bricks = 3, Offset = 0 });
                for (int k = 0; k < 2; k++) list.Add(new CourseDescription { Bricks = 2, Gap = 1, Offset = 0 });
                list.Add(new CourseDescription { Bricks = 3, Offset = 0, Colour = pale });
                for (int k = 0; k < over; k++) list.Add(new CourseDescription { Bricks = 3, Offset = 0 });
                break;
            }
            case Shape.Battlements:
                // A bonded wall of threes crowned by two merlons with a crenel between.
                for (int k = 0; k < n - 1; k++) list.Add(new CourseDescription { Bricks = 3 });
                list.Add(new CourseDescription { Bricks = 2, Gap = 1, Offset = 0 });
                break;
            case Shape.Toy:
            {
                // Big blocks in bright colours, a different one on each course.
                int colour = dice.Range(0, ToyColours.Length);
                for (int k = 0; k < n; k++)
                {
                    colour = (colour + dice.Range(1, ToyColours.Length)) % ToyColours.Length;
                    list.Add(new CourseDescription { Bricks = 2 + (k + 1) % 2, Colour = ToyColours[colour] });
                }
                break;
            }
            case Shape.Garden:
                // Long slim bricks in threes, a pale coping course on top.
                for (int k = 0; k < n - 1; k++) list.Add(new CourseDescription { Bricks = 3 });
                list.Add(new CourseDescription { Bricks = 3, Colour = pale });
                break;
            case Shape.Pillar:
                // Near-square blocks stacked straight, a pale cap stone on top.
                for (int k = 0; k < n - 1; k++) list.Add(new CourseDescription { Bricks = 1 });
                list.Add(new CourseDescription { Bricks = 1, Colour = pale });
                break;
        }
        return list.ToArray();
    }

    private readonly record struct Brick(float Length, float Height, float Depth, float Joint, float Bed);

    private static Brick BrickFor(Shape shape, RandomSource dice)
    {
        ReadOnlySpan<Brick> kinds = shape switch
        {
            Shape.Bond => [Standard, Stone, Compact, Slim],
            Shape.Stairs => [Standard, Compact],
            Shape.Pyramid => [Standard, Stone, ToyBlock],
            Shape.Gate => [Standard, Stone],
            Shape.Window => [Standard, Compact],
            Shape.Battlements => [Stone],
            Shape.Toy => [ToyBlock],
            Shape.Garden => [Slim],
            _ => [Block],
        };
        var b = kinds[dice.Range(0, kinds.Length)];
        // A few hundredths either way, so two walls of the same kind of brick still differ; the toy
        // blocks only get smaller (longer, a phone's bucket view would show a sliver of their footing).
        float grow = 1f + 0.02f * dice.Range(-2, b == ToyBlock ? 1 : 3);
        return b with { Length = Round(b.Length * grow), Height = Round(b.Height * grow, 3) };
    }

    private static readonly Brick Standard = new(0.46f, 0.14f, 0.22f, 0.035f, 0.03f);
    private static readonly Brick Stone = new(0.44f, 0.16f, 0.26f, 0.035f, 0.03f);
    private static readonly Brick Compact = new(0.4f, 0.13f, 0.2f, 0.03f, 0.03f);
    private static readonly Brick Slim = new(0.52f, 0.11f, 0.18f, 0.035f, 0.03f);
    private static readonly Brick ToyBlock = new(0.56f, 0.2f, 0.3f, 0.05f, 0.04f);
    private static readonly Brick Block = new(0.3f, 0.16f, 0.3f, 0.035f, 0.03f);

    private readonly record struct Palette(string Brick, float Variation, string Mortar, string Footing);

    // Each mortar reads against its footing (the strips must show on it).
    private static readonly Palette[] Palettes =
    [
        new("#C9623F", 0.07f, "#C4BEB2", "#7E776D"),
        new("#B24E35", 0.1f, "#BEB8AC", "#756E64"),
        new("#D9A566", 0.05f, "#C9C1B2", "#857C70"),
        new("#9C9A94", 0.14f, "#CFCBC2", "#7A746A"),
        new("#CF6A43", 0.08f, "#D2CCC0", "#847C71"),
        new("#A8583C", 0.12f, "#C6C0B4", "#726B61"),
        new("#C98F6A", 0.06f, "#D8D2C6", "#888073"),
        new("#8E8478", 0.1f, "#D4D0C8", "#6F695F"),
        new("#B96B4F", 0.09f, "#CBC5B8", "#7B746A"),
        new("#D4B48C", 0.05f, "#BDB6A8", "#6E675D"),
    ];

    private static readonly string[] Pale = ["#E9DCC4", "#E6D6B8", "#DCD6CA", "#EFE6D2"];

    private static readonly string[] ToyColours = ["#E8574A", "#F2B632", "#4FA3E0", "#66C46E", "#F08A3C", "#5FC7C0"];

    private static readonly string[] Yards = ["#9BBF6A", "#8DBE5C", "#A4C872", "#B9C77E", "#93AE7A", "#B3B56E", "#7FB85A", "#A9BF73"];

    private readonly record struct Sky(string Top, string Bottom, int Pitch, int Yaw, float Intensity, string Sun);

    private static readonly Sky[] Skies =
    [
        new("#8CC4F0", "#F4E9D8", 50, -30, 1.05f, "#FFFFFF"),   // a clear midday
        new("#7DC4F4", "#FFF4DE", 64, -25, 1.1f, "#FFFDF4"),    // high summer
        new("#9CCBEA", "#FCEBD0", 40, -50, 1f, "#FFF1DC"),      // mid-morning
        new("#8FB6E8", "#FBD9C4", 30, -20, 1f, "#FFE4C4"),      // late afternoon
        new("#7E9BD6", "#FFC48F", 22, -45, 1.1f, "#FFD2A1"),    // sunset
        new("#A7B9CC", "#E7E4DE", 55, -35, 0.9f, "#F2F4FF"),    // a cloudy day
        new("#B3C7DA", "#F1E6D6", 35, -60, 0.95f, "#FFF6E8"),   // a hazy autumn day
        new("#6FB4EC", "#EAF6E4", 46, -15, 1.05f, "#FFFFFF"),   // a bright spring morning
    ];

    private static CurveKey[] CameraCurve(float f) =>
        [new(0f, Round(0.7f * f), 0f, Round(2f * f)), new(0.5f, Round(1.6f * f)), new(1f, Round(0.8f * f), Round(-1.6f * f), 0f)];

    private static float Round(float v, int digits = 2) => (float)Math.Round(v, digits, MidpointRounding.AwayFromZero);
}
