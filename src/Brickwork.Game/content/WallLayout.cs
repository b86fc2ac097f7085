using System.Numerics;

namespace Brickwork.Game.Content;

/// <summary>Where every brick of a level's wall goes: courses bottom up, alternate courses half a brick along.</summary>
internal sealed class WallLayout
{
    public WallLayout(WallDescription wall)
    {
        Wall = wall;
        var size = wall.BrickSize;
        int n = wall.BrickCount;
        Places = new Vector3[n];
        CourseOf = new int[n];
        int b = 0;
        for (int k = 0; k < wall.Courses.Count; k++)
        {
            int count = wall.Courses[k];
            float offset = wall.Bond && k % 2 == 1 ? (size.X + wall.Spacing) / 2f : 0f;
            for (int i = 0; i < count; i++, b++)
            {
                float x = (i - (count - 1) / 2f) * (size.X + wall.Spacing) + offset;
                Places[b] = new Vector3(x, CourseBottom(k) + size.Y / 2f, 0f);
                CourseOf[b] = k;
            }
        }
    }

    public WallDescription Wall { get; }

    /// <summary>Centre of each brick on its place, in laying order.</summary>
    public Vector3[] Places { get; }

    /// <summary>The 0-based course of each brick.</summary>
    public int[] CourseOf { get; }

    public Vector3 BrickSize => Wall.BrickSize;

    public int Courses => Wall.Courses.Count;

    /// <summary>The foundation's top: the first mortar bed lies on it.</summary>
    public const float Foundation = 0.12f;

    /// <summary>Height of the top of course <paramref name="k"/>'s mortar bed (the bottom of its bricks).</summary>
    public float CourseBottom(int k) => Foundation + Wall.Joint + k * (Wall.BrickSize.Y + Wall.Joint);

    /// <summary>Height of the surface the mortar of course <paramref name="k"/> is dropped on.</summary>
    public float BedOf(int k) => Foundation + k * (Wall.BrickSize.Y + Wall.Joint);

    /// <summary>Height of the centre of course <paramref name="k"/> (0-based).</summary>
    public float CourseMiddle(int k) => CourseBottom(k) + Wall.BrickSize.Y / 2f;

    public float Width
    {
        get
        {
            int most = 1;
            for (int k = 0; k < Wall.Courses.Count; k++) most = Math.Max(most, Wall.Courses[k]);
            return most * (BrickSize.X + Wall.Spacing) + (Wall.Bond ? BrickSize.X / 2f : 0f);
        }
    }

    /// <summary>The x of the left end of course <paramref name="k"/>.</summary>
    public float LeftOf(int k)
    {
        float left = float.MaxValue;
        for (int b = 0; b < Places.Length; b++) if (CourseOf[b] == k) left = Math.Min(left, Places[b].X);
        return left - BrickSize.X / 2f;
    }
}
