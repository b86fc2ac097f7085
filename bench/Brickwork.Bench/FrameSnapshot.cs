/*
 * Holds everything needed to draw one frame again, and moves it between processes through a binary
 * file. Capture fills it from a live world and an open window: camera and light first, then the
 * renderers sorted into shared meshes and groups, then particles, and last the interface, read
 * back from a raylib batch. Write and Read are mirror images with no field names or version in the
 * file, so a change to one, or to the layout of a stored struct, needs the same change in the
 * other and a newly captured file.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Brickwork.Desktop.Backend;
using Brickwork.Engine;
using Brickwork.Engine.Render;
using Raylib_cs;
using EMesh = Brickwork.Engine.Render.Mesh;
using RlColor = Raylib_cs.Color;

namespace Brickwork.Bench;

/// <summary>
/// What one frame of the game draws, written out for the bare program to draw again: every visible
/// mesh (its data, placement, colour, material values and shape weights), the camera, the light and
/// its shadow box, the particles, and the interface as the vertices raylib's batch received (rounded
/// panels, sprites, glyphs). Taken from the world and the window at one moment; the bare program
/// never runs the game.
/// </summary>
internal sealed class FrameSnapshot
{
    /// <summary>
    /// Geometry of one mesh, stored once however many groups use it. Colors is null when the mesh
    /// has no vertex colours, and each shape holds offsets from the base positions and normals.
    /// </summary>
    public sealed class MeshData
    {
        public Vector3[] Positions = [], Normals = [];
        public Vector2[] Uvs = [];
        public int[] Indices = [];
        public Engine.Render.Color[]? Colors;
        public List<(Vector3[] Positions, Vector3[] Normals)> Shapes = new();
    }

    /// <summary>
    /// One placement of a group's mesh. Lists of this struct go to the file as raw memory, so the
    /// order and types of its fields are part of the file format; the same holds for Sprite and
    /// UiDraw.
    /// </summary>
    public struct Instance
    {
        public Matrix4x4 World;
        public Engine.Render.Color Tint;
        public Vector3 Weights;
        public bool Casts;
    }

    /// <summary>
    /// Instances that can share a draw call: same mesh, same material values, same shadow setting.
    /// Mesh is an index into the snapshot's Meshes.
    /// </summary>
    public sealed class Group
    {
        public int Mesh;
        public bool Ghost, Unlit, Receive;
        public float Alpha, Smoothness;
        public List<Instance> Instances = new();
    }

    public struct Sprite
    {
        public Vector3 Center;
        public float Size, Rotation;
        public RlColor Color;
        /// <summary>
        /// Left, top, right and bottom edges in the atlas, as fractions of its size.
        /// </summary>
        public Vector4 Uv;
    }

    /// <summary>Which picture an interface draw samples: raylib's white texel, the sprite atlas or the font.</summary>
    public enum Picture : byte { Plain, Atlas, Font }

    public struct UiDraw
    {
        public int Mode, Count, Alignment;
        public Picture Picture;
    }

    public Matrix4x4 Projection, View;
    public Vector3 Eye, Forward, Up;
    public Engine.Render.Color SkyTop, SkyBottom;
    public Vector3 LightDirection, LightColor;
    public Engine.Render.Color AmbientSky, AmbientGround;
    public float ShadowStrength;
    public Matrix4x4 LightView, LightProjection;
    public List<MeshData> Meshes = new();
    public List<Group> Groups = new();
    public List<Sprite> Particles = new();
    public List<UiDraw> UiDraws = new();
    /// <summary>
    /// Positions, UVs and colours are parallel lists: one index is the same vertex in all three.
    /// </summary>
    public List<Vector3> UiPositions = new();
    public List<Vector2> UiUvs = new();
    public List<RlColor> UiColors = new();

    /// <summary>
    /// Needs the window open, a main camera and a main light, and throws when either of the last
    /// two is missing. The world stays entered until the method returns, because the interface is
    /// drawn from it at the end.
    /// </summary>
    public static unsafe FrameSnapshot Capture(World world, WindowHost host)
    {
        var s = new FrameSnapshot();
        using var entered = world.Enter();
        var reg = world.Rendering;
        var cam = reg.MainCamera ?? throw new InvalidOperationException("The scene has no camera.");
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        // The cast keeps the division from being done in integers: 1280 by 720 gives 1.78, not 1.
        s.Projection = cam.ProjectionMatrix((float)w / h);
        s.View = cam.ViewMatrix;
        s.Eye = cam.Transform.Position;
        s.Forward = cam.Transform.Forward;
        s.Up = Vector3.Transform(Vector3.UnitY, cam.Transform.Rotation);
        (s.SkyTop, s.SkyBottom) = (cam.SkyTop, cam.SkyBottom);
        var light = reg.MainLight ?? throw new InvalidOperationException("The scene has no light.");
        s.LightDirection = Vector3.Normalize(light.Direction);
        // Intensity is multiplied in here, so the file needs no separate value for it.
        s.LightColor = Gl.Rgb(light.Color) * light.Intensity;
        (s.AmbientSky, s.AmbientGround, s.ShadowStrength) = (light.AmbientSky, light.AmbientGround, light.ShadowStrength);
        (s.LightView, s.LightProjection) = host.Scene!.ShadowBox;

        // Meshes are matched by identity and not by content: renderers sharing a mesh object share
        // one entry, while two equal meshes get two.
        var meshes = new Dictionary<EMesh, int>(ReferenceEqualityComparer.Instance);
        var groups = new Dictionary<(int, Engine.Render.Material, bool), Group>();
        // Files one renderer under its mesh and group, creating either on first use. Hidden
        // renderers and those without a mesh are left out. Three visible bricks with one mesh and
        // material, one of them not receiving shadows, make two groups; three ghosts always make
        // three.
        void Add(Renderer r, Vector3 weights)
        {
            if (!r.Visible || r.Mesh == null) return;
            if (!meshes.TryGetValue(r.Mesh, out int mi))
            {
                meshes[r.Mesh] = mi = s.Meshes.Count;
                s.Meshes.Add(Copy(r.Mesh));
            }
            var m = r.Material;
            bool ghost = m.Mode == MaterialMode.Ghost;
            var key = (mi, m, ghost ? false : r.ReceiveShadows);
            // Ghosts go one by one, back to front: each is a group of its own.
            if (ghost || !groups.TryGetValue(key, out var g))
            {
                // Material modes are reduced to plain values here: only ghosts keep an alpha below
                // 1, only lit materials keep their smoothness, and unlit ones receive no shadow.
                g = new Group
                {
                    Mesh = mi, Ghost = ghost, Unlit = m.Mode == MaterialMode.Unlit, Receive = r.ReceiveShadows && m.Mode != MaterialMode.Unlit,
                    Alpha = ghost ? r.Color.A : 1f, Smoothness = m.Mode == MaterialMode.Lit ? m.Smoothness : 0f,
                };
                // A ghost's group is not registered, so no later renderer can join it.
                if (!ghost) groups[key] = g;
                s.Groups.Add(g);
            }
            g.Instances.Add(new Instance { World = r.LocalToWorld, Tint = r.Color, Weights = weights, Casts = r.CastShadows && !ghost });
        }
        foreach (var r in reg.MeshRenderers) Add(r, Vector3.Zero);
        foreach (var r in reg.SkinnedRenderers)
        {
            int n = r.BlendShapeCount;
            // An instance carries its weights in a single Vector3, so a mesh with more shapes than
            // the shader bends is refused rather than drawn in the wrong form.
            if (n > Shaders.MaxShapes) throw new InvalidOperationException($"'{r.GameObject.Name}' has {n} blend shapes; the bare program bends at most {Shaders.MaxShapes}.");
            // Engine weights run on a scale of 100 and the shader's on a scale of 1, so 50 becomes
            // 0.5; a shape the mesh lacks gets 0.
            Add(r, new Vector3(n > 0 ? r.GetBlendShapeWeight(0) / 100f : 0f, n > 1 ? r.GetBlendShapeWeight(1) / 100f : 0f, n > 2 ? r.GetBlendShapeWeight(2) / 100f : 0f));
        }

        foreach (var fx in reg.ParticleEffects)
        {
            var uv = SpriteAtlas.Uv(fx.Sprite);
            foreach (ref readonly var p in fx.Particles)
            {
                var c = Gl.ToRaylib(p.Color);
                // Tested after the conversion to bytes, so a particle whose alpha comes out as 0
                // there is dropped, as is one with no size.
                if (c.A == 0 || p.Size <= 0) continue;
                // Stored in world space, so drawing it again needs nothing of the effect's own
                // transform.
                s.Particles.Add(new Sprite { Center = fx.ToWorld(p.Position), Size = p.Size, Rotation = p.Rotation, Color = c, Uv = uv });
            }
        }

        CaptureInterface(s, world, host);
        return s;
    }

    /// <summary>
    /// Makes no clone of the arrays itself, so write the snapshot out before anything alters the
    /// meshes.
    /// </summary>
    private static MeshData Copy(EMesh m)
    {
        var d = new MeshData { Positions = m.Positions, Normals = m.Normals, Uvs = m.Uvs, Indices = m.Indices, Colors = m.Colors };
        foreach (var shape in m.BlendShapes) d.Shapes.Add((shape.PositionDeltas, shape.NormalDeltas));
        return d;
    }

    /// <summary>The interface drawn into a batch of our own and read back before raylib sends it.</summary>
    private static unsafe void CaptureInterface(FrameSnapshot s, World world, WindowHost host)
    {
        // One buffer of 32768 quads, or 131072 vertices. The whole interface must fit, because
        // rlgl sends a full batch by itself and starts counting again, and the earlier vertices
        // would be missing from the readback.
        var batch = Rlgl.LoadRenderBatch(1, 1 << 15);
        // rlgl keeps this pointer to the local variable and updates the batch through it, so the
        // batch must be detached before the method returns.
        Rlgl.SetRenderBatchActive(&batch);
        host.Ui!.Draw(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        uint atlas = host.Atlas!.Texture.Id, font = host.Ui.Font.Texture.Id;
        var vb = batch.VertexBuffer[batch.CurrentBuffer];
        int at = 0;
        for (int i = 0; i < batch.DrawCounter; i++)
        {
            var d = batch.Draws[i];
            // Any texture other than the atlas or the font is recorded as Plain.
            var picture = d.TextureId == atlas ? Picture.Atlas : d.TextureId == font ? Picture.Font : Picture.Plain;
            s.UiDraws.Add(new UiDraw { Mode = (int)d.Mode, Count = d.VertexCount, Alignment = d.VertexAlignment, Picture = picture });
            for (int v = at; v < at + d.VertexCount; v++)
            {
                // The buffers are flat: three floats of position, two of UV and four colour bytes
                // per vertex. Vertex 5 has its position at 15 to 17, its UV at 10 and 11 and its
                // colour at 20 to 23.
                s.UiPositions.Add(new Vector3(vb.Vertices[3 * v], vb.Vertices[3 * v + 1], vb.Vertices[3 * v + 2]));
                s.UiUvs.Add(new Vector2(vb.TexCoords[2 * v], vb.TexCoords[2 * v + 1]));
                s.UiColors.Add(new RlColor(vb.Colors[4 * v], vb.Colors[4 * v + 1], vb.Colors[4 * v + 2], vb.Colors[4 * v + 3]));
            }
            // rlgl can leave unused vertices after a draw to align the next one: 6 vertices with
            // an alignment of 2 put the next draw at vertex 8 of the batch.
            at += d.VertexCount + d.VertexAlignment;
        }
        // Back to raylib's own batch (ours is sent first, into a back buffer the next frame clears).
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(batch);
    }

    // ---- file -----------------------------------------------------------------------------------

    public void Write(string path)
    {
        using var f = new BinaryWriter(File.Create(path));
        Put(f, Projection); Put(f, View); Put(f, Eye); Put(f, Forward); Put(f, Up);
        Put(f, SkyTop); Put(f, SkyBottom); Put(f, LightDirection); Put(f, LightColor);
        Put(f, AmbientSky); Put(f, AmbientGround); f.Write(ShadowStrength); Put(f, LightView); Put(f, LightProjection);
        f.Write(Meshes.Count);
        foreach (var m in Meshes)
        {
            Put<Vector3>(f, m.Positions); Put<Vector3>(f, m.Normals); Put<Vector2>(f, m.Uvs); Put<int>(f, m.Indices);
            // The flag keeps a mesh without colours apart from one with an empty array, and tells
            // Read whether an array follows.
            f.Write(m.Colors != null);
            if (m.Colors != null) Put<Engine.Render.Color>(f, m.Colors);
            f.Write(m.Shapes.Count);
            foreach (var (p, n) in m.Shapes) { Put<Vector3>(f, p); Put<Vector3>(f, n); }
        }
        f.Write(Groups.Count);
        foreach (var g in Groups)
        {
            f.Write(g.Mesh); f.Write(g.Ghost); f.Write(g.Unlit); f.Write(g.Receive); f.Write(g.Alpha); f.Write(g.Smoothness);
            // AsSpan exposes the list's own storage without a copy, so the list must not change
            // during the write.
            Put<Instance>(f, CollectionsMarshal.AsSpan(g.Instances));
        }
        Put<Sprite>(f, CollectionsMarshal.AsSpan(Particles));
        Put<UiDraw>(f, CollectionsMarshal.AsSpan(UiDraws));
        Put<Vector3>(f, CollectionsMarshal.AsSpan(UiPositions));
        Put<Vector2>(f, CollectionsMarshal.AsSpan(UiUvs));
        Put<RlColor>(f, CollectionsMarshal.AsSpan(UiColors));
    }

    /// <summary>
    /// Relies on C# evaluating initializers and tuple elements from left to right: the order of the
    /// members in the text is the order of the reads, and must stay that of Write.
    /// </summary>
    public static FrameSnapshot Read(string path)
    {
        using var f = new BinaryReader(File.OpenRead(path));
        var s = new FrameSnapshot
        {
            Projection = Get<Matrix4x4>(f), View = Get<Matrix4x4>(f), Eye = Get<Vector3>(f), Forward = Get<Vector3>(f), Up = Get<Vector3>(f),
            SkyTop = Get<Engine.Render.Color>(f), SkyBottom = Get<Engine.Render.Color>(f), LightDirection = Get<Vector3>(f), LightColor = Get<Vector3>(f),
            AmbientSky = Get<Engine.Render.Color>(f), AmbientGround = Get<Engine.Render.Color>(f), ShadowStrength = f.ReadSingle(),
            LightView = Get<Matrix4x4>(f), LightProjection = Get<Matrix4x4>(f),
        };
        int meshes = f.ReadInt32();
        for (int i = 0; i < meshes; i++)
        {
            var m = new MeshData { Positions = GetArray<Vector3>(f), Normals = GetArray<Vector3>(f), Uvs = GetArray<Vector2>(f), Indices = GetArray<int>(f) };
            if (f.ReadBoolean()) m.Colors = GetArray<Engine.Render.Color>(f);
            int shapes = f.ReadInt32();
            for (int k = 0; k < shapes; k++) m.Shapes.Add((GetArray<Vector3>(f), GetArray<Vector3>(f)));
            s.Meshes.Add(m);
        }
        int groups = f.ReadInt32();
        for (int i = 0; i < groups; i++)
        {
            var g = new Group { Mesh = f.ReadInt32(), Ghost = f.ReadBoolean(), Unlit = f.ReadBoolean(), Receive = f.ReadBoolean(), Alpha = f.ReadSingle(), Smoothness = f.ReadSingle() };
            g.Instances.AddRange(GetArray<Instance>(f));
            s.Groups.Add(g);
        }
        s.Particles.AddRange(GetArray<Sprite>(f));
        s.UiDraws.AddRange(GetArray<UiDraw>(f));
        s.UiPositions.AddRange(GetArray<Vector3>(f));
        s.UiUvs.AddRange(GetArray<Vector2>(f));
        s.UiColors.AddRange(GetArray<RlColor>(f));
        return s;
    }

    /// <summary>
    /// Writes the value's bytes as they lie in memory, with no length in front; a Matrix4x4 takes
    /// 64 bytes.
    /// </summary>
    private static void Put<T>(BinaryWriter f, in T value) where T : unmanaged => f.Write(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

    private static void Put<T>(BinaryWriter f, ReadOnlySpan<T> values) where T : unmanaged
    {
        // The prefix counts elements and not bytes: ten Vector3 values are written as the number
        // 10 followed by 120 bytes.
        f.Write(values.Length);
        f.Write(MemoryMarshal.AsBytes(values));
    }

    private static T Get<T>(BinaryReader f) where T : unmanaged
    {
        T value = default;
        // Reading past the BinaryReader works because its primitive reads take no bytes ahead.
        // ReadExactly throws if the file ends early, so a cut-off file never yields a half-filled
        // value.
        f.BaseStream.ReadExactly(MemoryMarshal.AsBytes(new Span<T>(ref value)));
        return value;
    }

    /// <summary>
    /// Counterpart of the span Put: the element count sizes the array, and a count of 0 gives an
    /// empty array, not null.
    /// </summary>
    private static T[] GetArray<T>(BinaryReader f) where T : unmanaged
    {
        var a = new T[f.ReadInt32()];
        f.BaseStream.ReadExactly(MemoryMarshal.AsBytes(a.AsSpan()));
        return a;
    }
}
