using System.Numerics;
using Brickwork.Game.Content.Levels;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// Where everything of the wall goes, worked out once from its description: the wall stands on a
/// footing along x around the origin, its face toward the camera (−z). Brick index b counts in
/// laying order: course by course from the bottom, left to right within a course.
/// </summary>
internal sealed class WallLayout
{
    /// <summary>Height of the footing's top, where the first mortar bed lies.</summary>
    public const float FootingTop = 0.07f;

    /// <summary>How far each of the three blows drives a brick into its bed.</summary>
    public const float BlowStep = 0.008f;

    public WallLayout(WallDescription wall)
    {
        Wall = wall;
        int n = wall.BrickCount;
        Course = new int[n];
        CenterX = new float[n];
        LookX = new bool[n];
        CourseFirst = new int[wall.Courses.Length];
        CourseCenterX = new float[wall.Courses.Length];
        CourseSpan = new float[wall.Courses.Length];
        float pitch = Pitch;
        float shift = 0;
        int b = 0;
        float minX = 0, maxX = 0;
        for (int k = 0; k < wall.Courses.Length; k++)
        {
            var c = wall.Courses[k];
            // A course spans its bricks and its opening, in pitches from the first brick's middle to the last's.
            float span = c.Bricks - 1 + c.Gap;
            if (c.Offset is float given)
            {
                shift = given * pitch;
            }
            else if (k > 0)
            {
                // Spans of equal parity centred on each other stack joints over joints, so that course
                // moves by the bond, back and forth to keep the wall compact.
                var below = wall.Courses[k - 1];
                if (Parity(span) == Parity(below.Bricks - 1 + below.Gap))
                    shift = shift > 0 ? shift - wall.BondOffset * pitch : shift + wall.BondOffset * pitch;
            }
            CourseFirst[k] = b;
            CourseCenterX[k] = shift;
            CourseSpan[k] = span * pitch + wall.BrickLength;
            int before = c.Gap > 0 ? c.BricksBeforeGap : c.Bricks;
            for (int i = 0; i < c.Bricks; i++, b++)
            {
                Course[b] = k;
                float along = i + (i >= before ? c.Gap : 0);
                CenterX[b] = shift + (along - span * 0.5f) * pitch;
                LookX[b] = c.LookX?[i] ?? true;
                minX = MathF.Min(minX, CenterX[b] - wall.BrickLength / 2);
                maxX = MathF.Max(maxX, CenterX[b] + wall.BrickLength / 2);
            }
        }
        // A wide or far-offset wall would reach over to the bucket, where the trowel's way in would pass
        // behind it: such a wall moves right, all of it, until its left end is clear.
        float clear = MathF.Max(0, LeftmostX - minX);
        for (int i = 0; i < n; i++) CenterX[i] += clear;
        for (int k = 0; k < CourseCenterX.Length; k++) CourseCenterX[k] += clear;
        MinX = minX + clear;
        MaxX = maxX + clear;
    }

    /// <summary>The furthest left a brick reaches: the trowel comes in left of it, clear of the bucket.</summary>
    public const float LeftmostX = -1.0f;

    private static int Parity(float span) => (int)MathF.Round(span) & 1;

    public WallDescription Wall { get; }

    public int BrickCount => Course.Length;

    public int CourseCount => CourseFirst.Length;

    /// <summary>The course (0-based) of each brick.</summary>
    public int[] Course { get; }

    /// <summary>The index of each course's first brick.</summary>
    public int[] CourseFirst { get; }

    /// <summary>The middle of each course along x.</summary>
    public float[] CourseCenterX { get; }

    /// <summary>The length of each course from its first brick's left end to its last brick's right end (openings included).</summary>
    public float[] CourseSpan { get; }

    /// <summary>Each brick's middle along x.</summary>
    public float[] CenterX { get; }

    /// <summary>The swipe axis of each brick's strip.</summary>
    public bool[] LookX { get; }

    /// <summary>The wall's extent along x.</summary>
    public float MinX { get; }
    public float MaxX { get; }

    public float Pitch => Wall.BrickLength + Wall.Joint;

    /// <summary>Height of the bed course k lies on (the top of the course below, or of the footing).</summary>
    public float BaseY(int course) => FootingTop + course * (Wall.Bed + Wall.BrickHeight);

    /// <summary>Height of the middle of a laid course's bricks.</summary>
    public float CourseMiddleY(int course) => BaseY(course) + Wall.Bed + Wall.BrickHeight / 2;

    /// <summary>Where brick b ends after its three blows.</summary>
    public Vector3 LaidPosition(int b) => new(CenterX[b], CourseMiddleY(Course[b]), 0);

    /// <summary>The phantom brick: the laid place, a little proud of it, for the blows to drive down.</summary>
    public Vector3 PhantomPosition(int b) => LaidPosition(b) + new Vector3(0, 3 * BlowStep, 0);

    /// <summary>Where the strip of brick b lands: the middle of its bed.</summary>
    public Vector3 LandingPosition(int b) => new(CenterX[b], BaseY(Course[b]), 0);

    /// <summary>How far in front of the wall bricks are presented and dragged.</summary>
    public float PresentZ => -(Wall.BrickDepth / 2 + 0.42f);

    /// <summary>How high above its place a brick is first thought to be presented, before the view it is laid in is known.</summary>
    public float PresentLift => Wall.BrickHeight + 0.3f;

    /// <summary>Where brick b is first thought to be presented: above its place and in front of the wall.</summary>
    public Vector3 RoughPresentPosition(int b) => PhantomPosition(b) + new Vector3(0, PresentLift, PresentZ);

    /// <summary>How far above its ghost's middle a brick's middle is drawn where it is presented, in the ghost's drawn heights.</summary>
    public const float PresentReach = 1.6f;

    /// <summary>
    /// Where brick b is presented to be dragged while its course is laid from <paramref name="eye"/>
    /// looking along <paramref name="view"/>: in the plane it is dragged in (<see cref="PresentZ"/>),
    /// drawn straight above its ghost with its middle <see cref="PresentReach"/> of the ghost's drawn
    /// heights over the ghost's middle; from a course's own near view (<paramref name="near"/>) no
    /// further than <see cref="RoughPresentPosition"/> is drawn from it, which reads right there
    /// (a big deep brick close up is handed out nearer). However near or far the view stands, the
    /// brick then reads as the ghost's, handed out just over it, and is dragged straight down onto it.
    /// </summary>
    public Vector3 PresentPosition(int b, Vector3 eye, Quaternion view, bool near)
    {
        var inv = Quaternion.Inverse(view);
        var ghost = PhantomPosition(b);
        var half = new Vector3(Wall.BrickLength, Wall.BrickHeight, Wall.BrickDepth) / 2;
        // The ghost's drawn height: its corners' spread up the view, as tangents of the angle.
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = ghost + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var q = Vector3.Transform(corner - eye, inv);
            low = MathF.Min(low, q.Y / q.Z);
            high = MathF.Max(high, q.Y / q.Z);
        }
        var middle = Vector3.Transform(ghost - eye, inv);
        float reach = PresentReach * (high - low);
        if (near)
        {
            // (From far above, the rough guess is drawn nearly over the ghost: the step toward the eye undoes the lift.)
            var rough = Vector3.Transform(RoughPresentPosition(b) - eye, inv);
            reach = MathF.Min(reach, Vector2.Distance(new Vector2(rough.X / rough.Z, rough.Y / rough.Z), new Vector2(middle.X / middle.Z, middle.Y / middle.Z)));
        }
        var sight = Vector3.Transform(new Vector3(middle.X / middle.Z, middle.Y / middle.Z + reach, 1), view);
        return eye + sight * ((PresentZ - eye.Z) / sight.Z);
    }

    /// <summary>Height the trowel travels at over course k.</summary>
    public float TrowelY(int course) => BaseY(course) + 0.2f;

    /// <summary>The top of the finished wall.</summary>
    public float TopY => BaseY(CourseCount);
}
