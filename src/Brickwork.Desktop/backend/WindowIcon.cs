/*
 * Paints the icon pixel by pixel into a raylib image held in unmanaged memory, which the caller
 * must unload, as WindowHost.Open does once the icon is set.
 */
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Brickwork.Desktop.Backend;

/// <summary>The window's icon, drawn in code.</summary>
internal static class WindowIcon
{
    /// <summary>The window icon: a little wall of three brick courses on a rounded sky tile.</summary>
    internal static unsafe RlImage MakeIcon(int size)
    {
        var img = Raylib.GenImageColor(size, size, new RlColor(0, 0, 0, 0));
        var sky = new RlColor(120, 180, 235, 255);
        var mortar = new RlColor(225, 215, 195, 255);
        var brick = new RlColor(190, 80, 50, 255);
        float rad = size * 0.2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Rounded tile.
            float dx = MathF.Max(MathF.Max(rad - x, x - (size - 1 - rad)), 0);
            float dy = MathF.Max(MathF.Max(rad - y, y - (size - 1 - rad)), 0);
            // At size 64 rad is 12.8, so pixel (0, 0) has dx = dy = 12.8; 327.68 exceeds 163.84
            // and it keeps the transparent fill.
            if (dx * dx + dy * dy > rad * rad) continue;
            var c = sky;
            float fy = (float)y / size, fx = (float)x / size;
            if (fy > 0.38f && fy < 0.88f && fx > 0.1f && fx < 0.9f)
            {
                // Counts courses from the top, 0 to 2: fy 0.6 gives 0.22 / 0.167, course 1.
                int course = (int)((fy - 0.38f) / (0.5f / 3f));
                float local = (fy - 0.38f) - course * (0.5f / 3f);
                // Half the 0.26 brick pitch, so the middle course's upright joint starts at fx
                // 0.23, between its neighbours' at 0.1 and 0.36.
                float offset = course % 2 == 0 ? 0f : 0.13f;
                float bx = ((fx - 0.1f + offset) % 0.26f);
                bool joint = local < 0.025f || bx < 0.025f;
                c = joint ? mortar : brick;
            }
            Raylib.ImageDrawPixel(ref img, x, y, c);
        }
        return img;
    }
}
