/*
 * Builds the static surroundings of a level in two separate steps. Build makes the camera, sun,
 * ground and horizon from the level description alone and returns the camera; BuildProps comes
 * later, because it reads the positions of the stage's objects. For the props, Work collects the
 * boxes to keep visible and Views the camera poses; Props then tries each prop at its places,
 * measures it with BoxOf, asks a YardView whether it covers anything, and merges what fits. The
 * class keeps no state between calls, and its own variation comes from Noise and Hash with fixed
 * seeds, so the same level gives the same ground and horizon each time.
 */
using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Content.Levels;
using static Brickwork.Game.Content.Builders.StageLook;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// The yard every level stands in: camera, sun, a grass ground of patches and tufts in the level's
/// ground colour, hills and clouds round the horizon, and a few props of a building site (a pallet
/// of bricks, cement sacks, a wheelbarrow, a fence, a house wall) in the level's colours. Each group is
/// one mesh — ground, horizon, props — so the yard costs three draw calls. A prop stands only where
/// no stage view shows it before the wall, the bucket, the containers, the stick or the trowel.
/// </summary>
internal static class YardBuilder
{
    /// <summary>The camera's vertical view angle; the camera anchors are framed for it.</summary>
    public const float FieldOfView = 50f;

    /// <summary>How far out the ground reaches: its edge sits on the horizon.</summary>
    private const float GroundHalf = 200f;

    public static Camera Build(LevelDescription level)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        // The sky colours have to be set before the meshes are made: Grass and Horizon below are
        // given them back from the camera and blend their far colours into them.
        cam.SkyTop = Color.FromHex(level.SkyTop);
        cam.SkyBottom = Color.FromHex(level.SkyBottom);
        cam.Transform.Position = new Vector3(0, 3.2f, -6.5f);
        cam.Transform.LookAt(new Vector3(0, 0.8f, 0));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathX.Euler(level.Sun.Pitch, level.Sun.Yaw, 0);
        sun.Intensity = level.Sun.Intensity;
        sun.Color = Color.FromHex(level.Sun.Colour);

        var ground = new GameObject("Ground");
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = Grass(Color.FromHex(level.Ground), cam.SkyBottom);
        // White, because the grass colour is already in the mesh's vertices; any other material
        // colour would tint it a second time.
        r.Material = new Material("Ground", Color.White);
        r.CastShadows = false;

        var horizon = new GameObject("Horizon").AddComponent<MeshRenderer>();
        horizon.Mesh = Horizon(level, cam.SkyTop, cam.SkyBottom);
        // Unlit, so the haze mixed into the hill and cloud colours shows as computed, whichever
        // way the level's sun points.
        horizon.Material = new Material("Horizon", Color.White, MaterialMode.Unlit);
        horizon.CastShadows = false;
        horizon.ReceiveShadows = false;
        return cam;
    }

    // ---- the ground ------------------------------------------------------------------------------

    /// <summary>
    /// A grid whose rows crowd round the middle (fine patches where the stage stands, coarse ones far
    /// out), each vertex's colour the ground's, lighter or darker by patch and tuft, drier here and
    /// there, and fading toward the sky's foot far away.
    /// </summary>
    internal static Mesh Grass(Color ground, Color skyBottom)
    {
        // Cells per side. The number is even, so a row and a column of vertices run exactly
        // through the middle (i = 60 gives u = 0).
        const int n = 120;
        var coords = new float[n + 1];
        for (int i = 0; i <= n; i++)
        {
            // u runs evenly from -1 to 1, and the power draws the rows toward 0: the first row
            // beside the middle is about 0.005 units away, while the last step before the edge is
            // about 8.5 units. The sign is taken off before the power and put back after it, since
            // a negative number to a fractional power is NaN.
            float u = -1f + 2f * i / n;
            coords[i] = MathF.Sign(u) * MathF.Pow(MathF.Abs(u), 2.6f) * GroundHalf;
        }
        int count = (n + 1) * (n + 1);
        var pos = new Vector3[count];
        var nor = new Vector3[count];
        var uv = new Vector2[count];
        var col = new Color[count];
        // Redder and less blue than the ground. A bright ground can push a channel over 1 here;
        // the clamp after the light factor brings it back into range.
        var dry = new Color(ground.R * 1.08f + 0.06f, ground.G * 1.02f + 0.03f, ground.B * 0.8f, 1);
        for (int j = 0; j <= n; j++)
        {
            for (int i = 0; i <= n; i++)
            {
                int k = j * (n + 1) + i;
                var p = new Vector3(coords[i], 0, coords[j]);
                pos[k] = p;
                nor[k] = Vector3.UnitY;
                uv[k] = new Vector2(i / (float)n, j / (float)n);
                // The divisor sets the size of a noise cell in world units: 2.3 for patches, 0.37
                // for tufts, 7 for dry areas. Separate seeds keep the three patterns from lining
                // up. Taking off 0.5 centres the first two on zero, so they lighten as much as
                // they darken.
                float patch = Noise(p.X / 2.3f, p.Z / 2.3f, 11) - 0.5f;
                float tuft = Noise(p.X / 0.37f, p.Z / 0.37f, 23) - 0.5f;
                // Noise up to 0.55 leaves the grass undried and from about 0.88 it is fully dry,
                // so the dry areas are islands rather than an even tint. A noise of 0.75 gives a
                // dryness of 0.6, and the mix below then takes 0.36 of the dry colour.
                float dryness = MathX.Clamp01((Noise(p.X / 7f, p.Z / 7f, 37) - 0.55f) * 3f);
                var c = Mix(ground, dry, dryness * 0.6f);
                // Patch and tuft are each within ±0.5, so the factor stays between 0.87 and 1.13.
                float light = 1f + patch * 0.16f + tuft * 0.1f;
                c = new Color(Math.Clamp(c.R * light, 0, 1), Math.Clamp(c.G * light, 0, 1), Math.Clamp(c.B * light, 0, 1), 1);
                // Zero up to 25 units from the middle and 1 from 175 units on. At 100 units it is
                // 0.5, which mixes in 0.225 of the sky; even the corners keep 0.55 of their own
                // colour.
                float far = MathX.Clamp01((new Vector2(p.X, p.Z).Length() - 25f) / 150f);
                col[k] = Mix(c, skyBottom, far * 0.45f);
            }
        }
        // Two triangles of three indices for each of the n × n cells.
        var idx = new int[n * n * 6];
        int t = 0;
        for (int j = 0; j < n; j++)
        {
            for (int i = 0; i < n; i++)
            {
                int a = j * (n + 1) + i, b = a + 1, c = a + n + 1, d = c + 1;
                // The two triangles share the edge from b to c and turn the same way round.
                // Changing the order in just one of them would make it face the opposite side from
                // its neighbour.
                idx[t++] = a; idx[t++] = b; idx[t++] = c;
                idx[t++] = b; idx[t++] = d; idx[t++] = c;
            }
        }
        return new Mesh("Grass", pos, nor, uv, idx, col);
    }

    // ---- the horizon ------------------------------------------------------------------------------

    /// <summary>A ring of low hills hazed toward the sky's foot, and a few clouds, unlit, all one mesh.</summary>
    private static Mesh Horizon(LevelDescription level, Color skyTop, Color skyBottom)
    {
        var ground = Color.FromHex(level.Ground);
        var parts = new List<(Mesh, Matrix4x4)>();
        var hill = MeshBuilder.Sphere(1f, 20, 10);
        for (int i = 0; i < 26; i++)
        {
            // Noise at whole-number coordinates returns the plain hash of that point, so each hill
            // gets unrelated values, and the differing second argument and seed separate its
            // angle, distance, size and haze. The shift is at most 0.1 radian either way against a
            // step of about 0.24, so neighbouring hills never swap places.
            float a = i / 26f * MathF.Tau + (Noise(i, 3, 5) - 0.5f) * 0.2f;
            float r = 150f + Noise(i, 7, 9) * 30f;
            float w = 22f + Noise(i, 1, 13) * 26f, h = 6f + Noise(i, 2, 17) * 12f;
            float haze = 0.45f + Noise(i, 4, 19) * 0.35f;
            var c = Mix(new Color(ground.R * 0.8f, ground.G * 0.85f, ground.B * 0.8f, 1), skyBottom, haze);
            // The centre lies 0.35 of the height scale below the ground, which hides the underside
            // of the sphere. The hill is turned by the same angle that places it on the ring, so
            // its thin third axis goes round with its position.
            parts.Add(Part(hill, c, new Vector3(MathF.Sin(a) * r, -h * 0.35f, MathF.Cos(a) * r), Yaw(a * MathX.Rad2Deg), new Vector3(w, h, 10f)));
        }
        var puff = MeshBuilder.Sphere(1f, 14, 8);
        var sun = Color.FromHex(level.Sun.Colour);
        var white = Mix(new Color(sun.R, sun.G, sun.B, 1), Color.White, 0.6f);
        for (int i = 0; i < 9; i++)
        {
            // The clouds stand 95 to 135 units out and 34 to 56 up, nearer than the hills, which
            // begin at 150.
            float a = i / 9f * MathF.Tau + Noise(i, 5, 29) * 0.5f;
            float r = 95f + Noise(i, 6, 31) * 40f;
            var centre = new Vector3(MathF.Sin(a) * r, 34f + Noise(i, 8, 37) * 22f, MathF.Cos(a) * r);
            float size = 6f + Noise(i, 9, 41) * 5f;
            for (int k = 0; k < 4; k++)
            {
                // The four puffs spread from -1.35 to 1.35 sizes along the cloud, with smaller
                // shifts in height and depth. Swapping k and i in the last noise call gives the
                // depth a pattern of its own.
                var off = new Vector3((k - 1.5f) * size * 0.9f, (Noise(i, k, 43) - 0.3f) * size * 0.5f, (Noise(k, i, 47) - 0.5f) * size);
                float s = size * (0.7f + Noise(i, k, 53) * 0.5f);
                var c = Mix(white, skyTop, 0.12f + 0.1f * k / 3f);
                // The offset is turned by the same yaw as the puff itself, so the row of puffs and
                // their long sides stay in line.
                parts.Add(Part(puff, c, centre + Vector3.Transform(off, Yaw(a * MathX.Rad2Deg)), Yaw(a * MathX.Rad2Deg), new Vector3(s, s * 0.55f, s * 0.8f)));
            }
        }
        return MeshBuilder.Combine("Horizon", [.. parts]);
    }

    // ---- the props ---------------------------------------------------------------------------------

    /// <summary>Puts up the props that fit round the stage just built.</summary>
    public static void BuildProps(LevelStage stage)
    {
        // The stage must already stand: Work and Views read the transforms as they are now, and an
        // object moved afterwards is not checked again.
        var wall = new WallLayout(stage.Description.Wall);
        var (mesh, _) = Props(stage.Description, wall, Work(stage, wall), Views(stage));
        // No prop found a place, so no object is made and the yard simply has none.
        if (mesh == null) return;
        var r = new GameObject("YardProps").AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Lit("YardProps", Color.White, 0.1f);
    }

    /// <summary>Every pose the stage camera takes: the menu's, the first view, the bucket view (both of a tall wall's), and each course's and the win's.</summary>
    internal static List<(Vector3, Quaternion)> Views(LevelStage s)
    {
        var views = new List<(Vector3, Quaternion)>
        {
            (s.menu.Transform.Position, s.menu.Transform.Rotation), (s.start.Transform.Position, s.start.Transform.Rotation), (s.vedro.Transform.Position, s.vedro.Transform.Rotation),
        };
        // Just a bucket anchor with this component adds two poses; the anchor's own pose is in the
        // list either way.
        if (s.vedro.GetComponent<TallBucketView>() is { } tall)
        {
            views.Add((tall.MixPosition, tall.MixRotation));
            views.Add((tall.TallPosition, tall.TallRotation));
        }
        foreach (var list in new[] { s.wall, s.cement, s.brick, s.hitBrik })
            foreach (var a in list) views.Add((a.Transform.Position, a.Transform.Rotation));
        views.Add((s.final.Transform.Position, s.final.Transform.Rotation));
        return views;
    }

    /// <summary>
    /// The boxes of what the player works on: the bucket, the containers (and the room over the bucket
    /// they are lifted into), the stick, the trowel (and where it works at each course), the footing,
    /// each brick where it is handed out from (the pile on its pallet), presented and laid.
    /// </summary>
    internal static List<Bounds> Work(LevelStage s, WallLayout wall)
    {
        var work = new List<Bounds>();
        var renderers = new List<Renderer>();
        void Add(GameObject go)
        {
            // One list serves all the calls, so it is emptied first to hold this object's
            // renderers alone. Inactive ones are asked for too, since a part hidden while the
            // stage is built may be shown later in play.
            renderers.Clear();
            go.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var r in renderers)
            {
                if (r.Mesh == null) continue;
                // This is the world box at the moment of the call. Movement is not followed, which
                // is why the trowel at each course and the lift over the bucket get boxes of their
                // own below.
                work.Add(BoxOf([(r.Mesh, r.Transform.LocalToWorld)]));
            }
        }
        Add(s.finalCementAnim.GameObject);
        Add(s.cementObj);
        Add(s.waterObj);
        Add(s.palka);
        Add(s.masterokObj);
        foreach (var b in s.briks) Add(b);
        foreach (var b in s.phantombriks) Add(b);
        var w = s.Description.Wall;
        // Half a brick would be 0.5 of its size; 0.6 makes the box a fifth larger than the brick,
        // a tenth of slack on each side.
        var half = new Vector3(w.BrickLength, w.BrickHeight, w.BrickDepth) * 0.6f;
        foreach (var p in s.positionsBriks) work.Add(new Bounds(p.Transform.Position - half, p.Transform.Position + half));
        for (int k = 0; k < wall.CourseCount; k++)
        {
            var t = TrowelBuilder.AtWall(wall, k);
            work.Add(new Bounds(t - new Vector3(0.35f, 0.1f, 0.2f), t + new Vector3(0.35f, 0.2f, 0.2f)));
        }
        // Starting from the extremes lets the first brick set both corners.
        var bricksMin = new Vector3(float.MaxValue);
        var bricksMax = new Vector3(float.MinValue);
        foreach (var b in s.briks)
        {
            bricksMin = Vector3.Min(bricksMin, b.Transform.Position);
            bricksMax = Vector3.Max(bricksMax, b.Transform.Position);
        }
        // One box over the whole pile, from the ground up, also closes the spaces between the
        // single brick boxes. It is drawn round the bricks' positions, not their meshes, hence the
        // added margins.
        work.Add(new Bounds(new Vector3(bricksMin.X - 0.4f, 0, bricksMin.Z - 0.4f), new Vector3(bricksMax.X + 0.4f, bricksMax.Y + 0.1f, bricksMax.Z + 0.4f)));
        var b0 = BucketBuilder.Position;
        // The higher of the two pouring heights counts, plus 0.45 for room above it: starts of 1.2
        // and 1.5 give 1.95, measured up from the bucket's position.
        float lift = MathF.Max(s.Description.Pouring.StartPosYCement, s.Description.Pouring.StartPosYWater) + 0.45f;
        work.Add(new Bounds(b0 - new Vector3(0.85f, 0, 0.4f), b0 + new Vector3(0.85f, lift, 0.4f)));
        work.Add(new Bounds(new Vector3(wall.MinX - 0.1f, 0, -w.BrickDepth / 2 - 0.1f), new Vector3(wall.MaxX + 0.1f, WallLayout.FootingTop, w.BrickDepth / 2 + 0.1f)));
        return work;
    }

    /// <summary>One prop: its parts and where it may stand, the first place where no view shows it before the work winning.</summary>
    private sealed record Prop(string Name, Func<Vector3, List<(Mesh, Matrix4x4)>> Make, Vector3[] Places);

    /// <summary>The props that fit, as one mesh (or null when none does), and each one's box.</summary>
    internal static (Mesh? Mesh, List<(string Name, Bounds Box)> Placed) Props(LevelDescription level, WallLayout wall, IReadOnlyList<Bounds> work, IReadOnlyList<(Vector3, Quaternion)> views)
    {
        var brick = Color.FromHex(level.Palette.Brick);
        var footing = Color.FromHex(level.Palette.Footing);
        // The places below are measured from these two ends, so the props move outward with a
        // wider wall. The left end is the wall's or the bucket's, whichever lies further out.
        float right = wall.MaxX, left = MathF.Min(wall.MinX, BucketBuilder.Position.X);
        // Order matters twice: a prop earlier in the list takes its ground before later ones, and
        // within a prop the places are tried from first to last.
        var props = new List<Prop>
        {
            new("BrickPallet", at => BrickPallet(at, brick, level.Palette.BrickVariation, wall.Wall), [new(right + 1.7f, 0, 1.8f), new(right + 2.6f, 0, -0.4f), new(left - 2.2f, 0, 2.4f), new(right + 3.2f, 0, 3.2f)]),
            new("Sacks", Sacks, [new(left - 1.6f, 0, 1.6f), new(left - 2.3f, 0, -0.6f), new(right + 1.4f, 0, 3.2f)]),
            new("Wheelbarrow", Wheelbarrow, [new(right + 1.8f, 0, -0.9f), new(left - 2.0f, 0, -2.2f), new(right + 2.8f, 0, 1.4f)]),
            new("HouseWall", at => HouseWall(at, footing, brick), [new(-6.5f, 0, 9f), new(6.5f, 0, 9f), new(-10f, 0, 4f)]),
        };
        // Ten panels with middles from x = -9.9 to 9.9, named Fence0 to Fence9. Each is a prop of
        // its own, so one that would cover the work can move back or drop out without the others.
        for (int s = -5; s <= 4; s++)
        {
            float x = s * 2.2f + 1.1f;
            props.Add(new("Fence" + (s + 5), FencePanel, [new(x, 0, 5.5f), new(x, 0, 7.5f)]));
        }

        var sight = new YardView(work, views, FieldOfView);
        var kept = new List<(Mesh, Matrix4x4)>();
        var placed = new List<(string, Bounds)>();
        foreach (var prop in props)
        {
            foreach (var at in prop.Places)
            {
                // Parts are made anew for each place tried, because their poses contain the
                // position; those of a refused place are dropped.
                var parts = prop.Make(at);
                var box = BoxOf(parts);
                bool clash = false;
                // Compares footprints in X and Z and ignores height, so no prop can stand over
                // another. The comparisons are strict: boxes that merely touch do not clash.
                foreach (var (_, other) in placed) clash |= box.Min.X < other.Max.X && other.Min.X < box.Max.X && box.Min.Z < other.Max.Z && other.Min.Z < box.Max.Z;
                // The clash is tested first, which spares the projection through all views for a
                // place already taken.
                if (clash || sight.Covers(box)) continue;
                kept.AddRange(parts);
                placed.Add((prop.Name, box));
                // The first place that passes is final. A prop that runs out of places is left out
                // without any error.
                break;
            }
        }
        return (kept.Count == 0 ? null : MeshBuilder.Combine("YardProps", [.. kept]), placed);
    }

    /// <summary>The box round every part as it stands.</summary>
    internal static Bounds BoxOf(List<(Mesh Mesh, Matrix4x4 Pose)> parts)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (mesh, pose) in parts)
        {
            var b = mesh.Bounds;
            // The three low bits of i pick minimum or maximum for X, Y and Z: i = 5 is maximum X,
            // minimum Y, maximum Z. All eight corners are needed because a turned part can have
            // its extremes at any of them. For turned parts the result may be larger than the mesh
            // itself, never smaller.
            for (int i = 0; i < 8; i++)
            {
                var corner = Vector3.Transform(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z), pose);
                min = Vector3.Min(min, corner);
                max = Vector3.Max(max, corner);
            }
        }
        return new Bounds(min, max);
    }

    /// <summary>
    /// The heights stack from the ground point given: blocks from 0 to 0.09, boards from there to
    /// 0.12, then the bricks. Changing a thickness means moving everything above it. The spacing of
    /// the bricks in a layer is fixed, while their size comes from the wall description.
    /// </summary>
    private static List<(Mesh, Matrix4x4)> BrickPallet(Vector3 at, Color brick, float variation, WallDescription w)
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        var wood = Pallet;
        var board = MeshBuilder.Box(new Vector3(1.0f, 0.03f, 0.14f));
        for (int i = 0; i < 6; i++) parts.Add(Part(board, Vary(wood, i, 0.08f), at + new Vector3(0, 0.105f, -0.4f + i * 0.16f)));
        var block = MeshBuilder.Box(new Vector3(0.12f, 0.09f, 0.9f));
        for (int i = 0; i < 3; i++) parts.Add(Part(block, wood, at + new Vector3(-0.42f + i * 0.42f, 0.045f, 0)));
        var b = MeshBuilder.RoundedBox(new Vector3(w.BrickLength, w.BrickHeight, w.BrickDepth), 0.01f, 1);
        int seed = 100;
        for (int layer = 0; layer < 4; layer++)
        {
            // Odd layers are turned by 90 degrees and lie four in a row; even ones lie two by two.
            bool across = layer % 2 == 1;
            for (int k = 0; k < 4; k++)
            {
                // The top layer lacks its last brick, which leaves fifteen. The skip comes before
                // the seed is raised, so the seeds run from 101 to 115 without a gap.
                if (layer == 3 && k == 3) continue;
                var off = across ? new Vector3(-0.36f + k * 0.24f, 0, 0.12f) : new Vector3(-0.24f + (k % 2) * 0.48f, 0, -0.12f + (k / 2) * 0.24f);
                var turn = across ? Yaw(90) : Quaternion.Identity;
                parts.Add(Part(b, Vary(brick, ++seed, variation + 0.04f), at + off + new Vector3(0, 0.12f + w.BrickHeight / 2 + layer * (w.BrickHeight + 0.005f), 0), turn));
            }
        }
        return parts;
    }

    /// <summary>
    /// Two sacks lie on the ground, their middles at half the 0.16 thickness, and the third rests
    /// on them at 0.16 + 0.08 = 0.24. The band is 0.005 thicker and deeper than the sack, so it
    /// shows just outside the surface instead of flickering within it.
    /// </summary>
    private static List<(Mesh, Matrix4x4)> Sacks(Vector3 at)
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        var sack = MeshBuilder.RoundedBox(new Vector3(0.62f, 0.16f, 0.42f), 0.07f, 3);
        var band = MeshBuilder.RoundedBox(new Vector3(0.14f, 0.165f, 0.425f), 0.05f, 2);
        var blue = Color.FromHex("#4A7FC1");
        (Vector3 Off, float Yaw)[] lie = [(new(-0.34f, 0.08f, 0), 4), (new(0.34f, 0.08f, 0.04f), -6), (new(0.02f, 0.24f, 0.02f), 12)];
        int i = 0;
        foreach (var (off, yaw) in lie)
        {
            var turn = Yaw(yaw);
            parts.Add(Part(sack, Vary(Kraft, 40 + i, 0.05f), at + off, turn));
            parts.Add(Part(band, blue, at + off, turn));
            i++;
        }
        return parts;
    }

    private static List<(Mesh, Matrix4x4)> Wheelbarrow(Vector3 at)
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        var green = Color.FromHex("#3E8F5A");
        // Parts are described in the barrow's own frame. The helper below turns their offset by
        // this yaw and then adds the ground point; in the rotation product the part's own turn
        // applies first and the yaw second, so the barrow turns as one piece.
        var turn = Yaw(-35);
        (Mesh, Matrix4x4) P(Mesh m, Color c, Vector3 local, Quaternion? r = null, Vector3? s = null) => Part(m, c, at + Vector3.Transform(local, turn), turn * (r ?? Quaternion.Identity), s);
        // The tray: a dished box, sides leaning out, a little mortar left in it.
        parts.Add(P(MeshBuilder.RoundedBox(new Vector3(0.56f, 0.04f, 0.44f), 0.02f, 1), green, new Vector3(0, 0.36f, 0)));
        parts.Add(P(MeshBuilder.RoundedBox(new Vector3(0.7f, 0.22f, 0.03f), 0.012f, 1), green, new Vector3(0, 0.47f, 0.26f), AxisAngle(Vector3.UnitX, 18)));
        parts.Add(P(MeshBuilder.RoundedBox(new Vector3(0.7f, 0.22f, 0.03f), 0.012f, 1), green, new Vector3(0, 0.47f, -0.26f), AxisAngle(Vector3.UnitX, -18)));
        parts.Add(P(MeshBuilder.RoundedBox(new Vector3(0.03f, 0.22f, 0.56f), 0.012f, 1), green, new Vector3(0.34f, 0.47f, 0), AxisAngle(Vector3.UnitZ, 25)));
        parts.Add(P(MeshBuilder.RoundedBox(new Vector3(0.03f, 0.22f, 0.56f), 0.012f, 1), green, new Vector3(-0.3f, 0.47f, 0), AxisAngle(Vector3.UnitZ, -15)));
        // The round disc is stretched more in X than in Z to suit the longer tray.
        parts.Add(P(MeshBuilder.Cylinder(0.2f, 0.012f, 20), Wet(StageLook.Mortar), new Vector3(0, 0.5f, 0), null, new Vector3(1.4f, 1, 1.05f)));
        // The wheel in front, the handles and legs behind.
        parts.Add(P(MeshBuilder.Cylinder(0.16f, 0.07f, 18), Rubber, new Vector3(0.5f, 0.16f, 0), AxisAngle(Vector3.UnitX, 90)));
        // Same centre as the wheel but 0.005 longer, so its ends show on both sides of the rubber.
        parts.Add(P(MeshBuilder.Cylinder(0.05f, 0.075f, 10), DarkSteel, new Vector3(0.5f, 0.16f, 0), AxisAngle(Vector3.UnitX, 90)));
        foreach (float z in new[] { -0.2f, 0.2f })
        {
            parts.Add(P(MeshBuilder.Cylinder(0.018f, 1.2f, 8), Wood, new Vector3(-0.05f, 0.33f, z), AxisAngle(Vector3.UnitZ, 80)));
            parts.Add(P(MeshBuilder.Cylinder(0.015f, 0.3f, 8), DarkSteel, new Vector3(-0.28f, 0.16f, z)));
        }
        return parts;
    }

    private static List<(Mesh, Matrix4x4)> FencePanel(Vector3 at)
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        var wood = Color.FromHex("#B58A5A");
        var post = MeshBuilder.Box(new Vector3(0.09f, 1.0f, 0.09f));
        var rail = MeshBuilder.Box(new Vector3(2.2f, 0.09f, 0.035f));
        var picket = MeshBuilder.Box(new Vector3(0.1f, 0.8f, 0.025f));
        // The seed comes from the panel's place, so a panel keeps its shade from one build to the
        // next. The cast applies to the X alone, before the multiplication.
        parts.Add(Part(post, Vary(wood, (int)at.X * 3 + 1, 0.06f), at + new Vector3(-1.1f, 0.5f, 0)));
        parts.Add(Part(rail, wood, at + new Vector3(0, 0.3f, -0.04f)));
        parts.Add(Part(rail, wood, at + new Vector3(0, 0.72f, -0.04f)));
        // The pickets hang on the -Z side of the rails, where the camera from Build stands, and
        // begin 0.02 above the ground. Here the cast comes after the multiplication by ten, so
        // panels 2.2 apart have seeds about 22 apart and their nine pickets share none.
        for (int i = 0; i < 9; i++) parts.Add(Part(picket, Vary(wood, (int)(at.X * 10) + i, 0.08f), at + new Vector3(-0.95f + i * 0.24f, 0.42f, -0.075f)));
        return parts;
    }

    private static List<(Mesh, Matrix4x4)> HouseWall(Vector3 at, Color plaster, Color brick)
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        var wall = Mix(plaster, Color.White, 0.35f);
        parts.Add(Part(MeshBuilder.Box(new Vector3(4.6f, 3.0f, 0.3f)), wall, at + new Vector3(0, 1.5f, 0)));
        // The plinth is 0.02 thicker than the wall and shifted by -0.01, so its front stands 0.02
        // out while its back stays level with the wall's.
        parts.Add(Part(MeshBuilder.Box(new Vector3(4.6f, 0.35f, 0.32f)), Vary(brick, 7, 0.05f), at + new Vector3(0, 0.175f, -0.01f)));
        // A roof edge and two windows with their sills.
        parts.Add(Part(MeshBuilder.Box(new Vector3(5.0f, 0.18f, 0.8f)), Color.FromHex("#8A4B3A"), at + new Vector3(0, 3.05f, -0.2f), AxisAngle(Vector3.UnitX, -12)));
        foreach (float x in new[] { -1.2f, 1.2f })
        {
            // Glass, sill and bar each reach further toward -Z than the wall's face at -0.15 (the
            // glass to -0.18, the bar to -0.205), so none shares a plane with what is behind it.
            parts.Add(Part(MeshBuilder.Box(new Vector3(0.9f, 1.0f, 0.04f)), Color.FromHex("#5F7F99"), at + new Vector3(x, 1.8f, -0.16f)));
            parts.Add(Part(MeshBuilder.Box(new Vector3(1.05f, 0.08f, 0.14f)), Color.White, at + new Vector3(x, 1.27f, -0.2f)));
            parts.Add(Part(MeshBuilder.Box(new Vector3(0.05f, 1.0f, 0.05f)), Color.White, at + new Vector3(x, 1.8f, -0.18f)));
        }
        return parts;
    }

    // ---- helpers ------------------------------------------------------------------------------------

    private static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Smooth value noise, 0..1, repeatable for a seed.</summary>
    private static float Noise(float x, float y, int seed)
    {
        // Floor rather than a plain cast: -0.3 belongs to cell -1 with fraction 0.7. A cast would
        // round toward zero and break the pattern along both axes, in the middle of the ground.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        // Smoothstep has zero slope at 0 and 1, so neighbouring cells join without a visible
        // crease.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi, seed), b = Hash(xi + 1, yi, seed), c = Hash(xi, yi + 1, seed), d = Hash(xi + 1, yi + 1, seed);
        // Blends the four corner values: both fractions 0 give a, both 1 give d.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>
    /// Mixes the cell and seed into a repeatable value from 0 to 1, both ends included. It relies
    /// on unsigned arithmetic that wraps on overflow, also for negative cells, whose cast gives a
    /// large number. Changing a constant changes the look of the ground and horizon in each level.
    /// </summary>
    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        // Keeps 24 bits, as many as a float holds exactly, so the division cannot round to more
        // than 1.
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
