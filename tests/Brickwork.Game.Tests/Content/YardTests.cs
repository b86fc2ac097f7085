/*
 * Builds each shipped level on a headless stage and checks that the yard's props keep out of the
 * way of the work. The test asks YardBuilder for the placed props, matches them with the mesh in
 * the scene, then gathers the renderers the player works on and the camera poses of the stages.
 * For each screen shape and pose, Drawn turns a set of world points into a clipped screen
 * rectangle with a depth range, and Overlap compares two such rectangles. Faults are collected
 * over the whole sweep and asserted empty at the end, so one failure can list several views.
 */
using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Content.Builders;

namespace Brickwork.Game.Tests.Content;

/// <summary>
/// The yard round the stage: its props never hide the work in any view of any shipped level — none
/// is drawn over what the player works on unless it stands well behind it.
/// </summary>
public class YardTests
{
    public static TheoryData<string> ShippedLevels()
    {
        // The names come from the folder itself, so a level file added there is tested without a
        // change here.
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(BrickworkGame.DefaultContentFolder, "levels"), "*.json"))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    /// <summary>
    /// Two upright shapes (9:16 and 3:4) and one wide one (16:9), since the shape decides how much
    /// of the yard shows at the sides.
    /// </summary>
    private static readonly (int Width, int Height)[] Screens = [(1080, 1920), (1440, 1920), (1920, 1080)];

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryProp_StandsClearOfTheWork_InEveryStageView_AtEveryScreenShape(string level)
    {
        using var rig = new StageRig(File.ReadAllText(Path.Combine(BrickworkGame.DefaultContentFolder, "levels", level + ".json")));
        var s = rig.Stage;
        var wall = new WallLayout(s.Description.Wall);
        var (mesh, placed) = YardBuilder.Props(s.Description, wall, YardBuilder.Work(s, wall), YardBuilder.Views(s));
        // A yard that placed no props would pass the overlap check below with nothing to compare,
        // so a minimum is asserted first.
        Assert.True(placed.Count >= 5, $"{level}: only {placed.Count} props found room ({string.Join(", ", placed.Select(p => p.Name))})");
        Assert.Contains(placed, p => p.Name == "BrickPallet");
        Assert.Contains(placed, p => p.Name.StartsWith("Fence", StringComparison.Ordinal));

        // The props drawn are the ones placed: every vertex of the yard's mesh lies in a placed prop's box.
        var drawn = rig.World.Find("YardProps")!.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Equal(mesh!.VertexCount, drawn.VertexCount);
        // Clamp gives the box point nearest to the vertex, so a vertex that rounding puts less
        // than 0.001 outside a face still counts as inside.
        foreach (var v in drawn.Positions) Assert.Contains(placed, p => p.Box.Contains(v) || Vector3.Distance(Vector3.Clamp(v, p.Box.Min, p.Box.Max), v) < 1e-3f);

        // What the player works on, as drawn: every renderer of the bucket, the containers, the stick,
        // the trowel, the bricks (where they wait, are shown and are laid) and the footing.
        var work = new List<Renderer>();
        foreach (var go in new[] { s.finalCementAnim.GameObject, s.cementObj, s.waterObj, s.palka, s.masterokObj }.Concat(s.briks).Concat(s.phantombriks))
        {
            // Inactive children are included because parts of the work are hidden until their
            // stage comes, yet must have a clear view then.
            var list = new List<Renderer>();
            go.GetComponentsInChildren(list, includeInactive: true);
            work.AddRange(list.Where(r => r.Mesh != null));
        }
        var footing = rig.World.Find("Footing")!.GetComponent<MeshRenderer>()!;
        work.Add(footing);

        var views = new List<(string Name, Vector3 Position, Quaternion Rotation)> { ("start", s.Camera.Transform.Position, s.Camera.Transform.Rotation) };
        foreach (var a in new[] { s.vedro, s.final }.Concat(s.wall).Concat(s.cement).Concat(s.brick).Concat(s.hitBrik)) views.Add((a.Name, a.Transform.Position, a.Transform.Rotation));
        // The tall bucket view holds two more camera poses as plain positions and rotations, which
        // the transforms listed above don't cover.
        if (s.vedro.GetComponent<TallBucketView>() is { } tall)
        {
            views.Add(("vedro (mixing)", tall.MixPosition, tall.MixRotation));
            views.Add(("vedro (tall)", tall.TallPosition, tall.TallRotation));
        }

        var faults = new List<string>();
        foreach (var (width, height) in Screens)
        {
            // The host and Drawn get the same size, because the clipping must use the screen that
            // the points are projected to.
            rig.Host.Pointer.ScreenWidth = width;
            rig.Host.Pointer.ScreenHeight = height;
            foreach (var (name, position, rotation) in views)
            {
                s.Camera.Transform.SetPositionAndRotation(position, rotation);
                var workRects = work.Select(r => Drawn(s.Camera, r.Mesh!.Positions.Select(r.Transform.TransformPoint), width, height)).Where(r => r != null).ToList();
                foreach (var (prop, box) in placed)
                {
                    // The three low bits of i pick Min or Max on X, Y and Z: i = 5 (binary 101)
                    // gives Max.X, Min.Y, Max.Z.
                    var corners = Enumerable.Range(0, 8).Select(i => new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z));
                    var rect = Drawn(s.Camera, corners, width, height);
                    if (rect == null) continue;
                    // A prop may overlap the work on screen only when its nearest corner lies at
                    // least 0.5 beyond the work's farthest point: with Far at 6, a Near of 6.4 is
                    // a fault and 6.5 is not. The list stops at 8 to keep the message readable.
                    if (workRects.Any(w => Overlap(rect.Value, w!.Value) && rect.Value.Near < w.Value.Far + 0.5f) && faults.Count < 8) faults.Add($"{prop} over the work from {name} at {width}x{height}");
                }
            }
        }
        Assert.Empty(faults);
    }

    // The screen rectangle of points seen from the camera, clipped to the screen; null when none of it shows.
    private static (Vector2 Min, Vector2 Max, float Near, float Far)? Drawn(Camera camera, IEnumerable<Vector3> points, int width, int height)
    {
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        int n = 0, behind = 0;
        float near = float.MaxValue, far = float.MinValue;
        foreach (var p in points)
        {
            var sp = camera.WorldToScreenPoint(p);
            n++;
            near = MathF.Min(near, sp.Z);
            far = MathF.Max(far, sp.Z);
            // A point in front of the near plane gives no usable screen position, so it is only
            // counted; its depth has already gone into near and far.
            if (sp.Z < camera.NearClip)
            {
                behind++;
                continue;
            }
            lo = Vector2.Min(lo, new Vector2(sp.X, sp.Y));
            hi = Vector2.Max(hi, new Vector2(sp.X, sp.Y));
        }
        // An empty sequence also ends here, as 0 equals 0.
        if (behind == n) return null;
        // Points on both sides of the near plane leave the true outline unknown, so the whole
        // screen is taken, which can only make the check stricter.
        if (behind > 0) (lo, hi) = (Vector2.Zero, new Vector2(width, height));
        lo = Vector2.Max(lo, Vector2.Zero);
        hi = Vector2.Min(hi, new Vector2(width, height));
        // Clipping turns an off-screen rectangle inside out: x from 1100 to 1200 on a width of
        // 1080 becomes lo 1100 and hi 1080, so the result is null.
        return lo.X < hi.X && lo.Y < hi.Y ? (lo, hi, near, far) : null;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge don't overlap.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max, float, float) a, (Vector2 Min, Vector2 Max, float, float) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
