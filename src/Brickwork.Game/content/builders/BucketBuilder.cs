using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Content.Levels;
using static Brickwork.Game.Content.Builders.StageLook;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// The metal bucket with what fills it, and the two containers that pour into it: the water can
/// "Water" and the cement sack "Cement" (the pouring stage tells them apart by these names).
/// <para>
/// Container clips (name + suffix): "Up" lifts it from the ground over the bucket, ending exactly at
/// the pouring height of the level's description and raising <c>Ok</c>; "Hold" tips it to pour;
/// "HoldUp" tips it back; "Down" puts it back on the ground. Hold and HoldUp turn it only, because the
/// pouring stage moves its height while it pours. Bucket clips, each one second, scrubbed by the
/// stages: "Water" and "Cement" fill the bucket, "Water_Down" and "Final_Cement" turn the two into
/// mortar.
/// </para>
/// </summary>
internal static class BucketBuilder
{
    /// <summary>Where the bucket stands: to the left of and in front of the wall.</summary>
    public static readonly Vector3 Position = new(-2.25f, 0, -0.85f);

    /// <summary>Where the water can and the cement sack stand, left and right of the bucket.</summary>
    public static readonly Vector3 WaterRest = Position + new Vector3(-0.5f, 0.14f, 0.12f);

    public static readonly Vector3 CementRest = Position + new Vector3(0.5f, 0.17f, 0.1f);

    public const float Height = 0.42f;
    public const float Radius = 0.24f;
    public const float Floor = 0.025f;
    public const float InnerRadius = 0.226f;

    /// <summary>Height of the mixed mortar's surface above the ground.</summary>
    public const float MortarTop = 0.3f;

    /// <summary>Builds the bucket and the two containers and puts them on the roster's fields.</summary>
    public static void Build(PouringSettings pouring, Color mortarColour, LevelController roster)
    {
        var bucket = new GameObject("Vedro");
        bucket.Transform.Position = Position;
        var metal = Lit("BucketMetal", Steel, 0.7f);
        Solid("Body", bucket, MeshBuilder.Tube(Radius, InnerRadius, Height, 32, Floor), metal, new Vector3(0, Height / 2, 0));
        // The rim's inside and top stand a little off the body's, never in the same place: two surfaces
        // at one depth fight pixel by pixel (specks along the rim).
        Solid("Rim", bucket, MeshBuilder.Tube(Radius + 0.012f, InnerRadius - 0.005f, 0.034f, 32), Lit("BucketRim", DarkSteel, 0.6f), new Vector3(0, Height - 0.015f, 0));
        Solid("Band", bucket, MeshBuilder.Tube(Radius + 0.006f, Radius - 0.01f, 0.025f, 32), Lit("BucketBand", DarkSteel, 0.6f), new Vector3(0, Height * 0.35f, 0));
        BuildHandle(bucket);

        // Fill levels: unit cylinders on a pivot at the floor, grown by scaling the pivot's height; hidden until poured.
        var waterLevel = Fill(bucket, "WaterFill", Lit("BucketWater", WaterBlue, 0.8f), InnerRadius - 0.002f);
        var heap = new GameObject("CementFill", bucket);
        heap.Transform.LocalPosition = new Vector3(0, Floor, 0);
        Solid("Heap", heap, MeshBuilder.Sphere(0.5f, 24, 12), Lit("BucketCement", CementPale, 0.05f), Vector3.Zero).GameObject.SetActive(false);
        var mortar = Fill(bucket, "MortarFill", Lit("BucketMortar", Wet(mortarColour), 0.35f), InnerRadius - 0.001f);

        float waterFull = 0.13f;
        var waterClip = new AnimationClip("Water", 1f)
            .Active("Level", (0f, true))
            .Scale("", KeyEasing.EaseInOut, (0f, new Vector3(1, 0.004f, 1)), (1f, new Vector3(1, waterFull, 1)));
        var waterDown = new AnimationClip("Water_Down", 1f)
            .Scale("", KeyEasing.EaseInOut, (0f, new Vector3(1, waterFull, 1)), (1f, new Vector3(1, 0.02f, 1)));
        var cementClip = new AnimationClip("Cement", 1f)
            .Active("Heap", (0f, true))
            .Scale("", KeyEasing.EaseInOut, (0f, new Vector3(0.06f, 0.02f, 0.06f)), (1f, new Vector3(0.4f, 0.36f, 0.4f)));
        var finalCement = new AnimationClip("Final_Cement", 1f)
            .Active("MortarFill/Level", (0f, true))
            .Scale("MortarFill", KeyEasing.EaseInOut, (0f, new Vector3(1, 0.01f, 1)), (1f, new Vector3(1, MortarTop - Floor, 1)));
        roster.waterAnim = Player(waterLevel, waterClip, waterDown);
        roster.cementAnim = Player(heap, cementClip);
        // The mix clip drives the mortar from the bucket, so that it also reaches the other fills.
        roster.finalCementAnim = Player(bucket, finalCement);
        _ = mortar;

        roster.waterObj = BuildWaterCan(pouring, out var waterFx);
        roster.waterParticles = [waterFx];
        roster.cementObj = BuildSack(pouring, out var cementFx);
        roster.cementParticles = [cementFx];
        // The containers' rise clips raise Ok.
        roster.cementObj.AddComponent<AnimationController>();
        roster.waterObj.AddComponent<AnimationController>();
    }

    private static GameObject Fill(GameObject bucket, string name, Material material, float radius)
    {
        var pivot = new GameObject(name, bucket);
        pivot.Transform.LocalPosition = new Vector3(0, Floor, 0);
        pivot.Transform.LocalScale = new Vector3(1, 0.01f, 1);
        var r = Solid("Level", pivot, MeshBuilder.Cylinder(radius, 1f, 32), material, new Vector3(0, 0.5f, 0));
        r.CastShadows = false;
        // The pivot stays active (its player must run); the level shows once its clip starts.
        r.GameObject.SetActive(false);
        return pivot;
    }

    private static void BuildHandle(GameObject bucket)
    {
        var wire = Lit("BucketWire", DarkSteel, 0.6f);
        var seg = MeshBuilder.Cylinder(0.006f, 0.1f, 8);
        const int n = 9;
        for (int i = 0; i < n; i++)
        {
            // A half circle over the bucket, leaning back so it stays out of the way.
            float a0 = MathF.PI * i / n, a1 = MathF.PI * (i + 1) / n;
            var p0 = new Vector3(MathF.Cos(a0) * Radius, Height + MathF.Sin(a0) * 0.2f, 0.03f);
            var p1 = new Vector3(MathF.Cos(a1) * Radius, Height + MathF.Sin(a1) * 0.2f, 0.03f);
            var mid = (p0 + p1) / 2;
            var dir = Vector3.Normalize(p1 - p0);
            var rot = FromTo(Vector3.UnitY, dir);
            var r = Solid("Handle" + i, bucket, seg, wire, mid, rot);
            r.Transform.LocalScale = new Vector3(1, (p1 - p0).Length() / 0.1f * 1.08f, 1);
        }
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        float d = Vector3.Dot(from, to);
        if (axis.LengthSquared() < 1e-10f) return d > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(d, -1, 1)));
    }

    // ---- the containers ----------------------------------------------------------------------

    private static GameObject BuildWaterCan(PouringSettings pouring, out ParticleEffect fx)
    {
        var can = new GameObject("Water");
        var rest = WaterRest;
        can.Transform.Position = rest;
        var plastic = Lit("CanPlastic", PlasticBlue, 0.45f);
        Solid("Body", can, MeshBuilder.Tube(0.12f, 0.105f, 0.28f, 28, 0.02f), plastic, Vector3.Zero);
        Solid("Water", can, MeshBuilder.Cylinder(0.104f, 0.2f, 24), Lit("CanWater", WaterBlue, 0.8f), new Vector3(0, -0.03f, 0)).CastShadows = false;
        Solid("Grip", can, MeshBuilder.RoundedBox(new Vector3(0.03f, 0.22f, 0.04f), 0.012f), plastic, new Vector3(-0.15f, 0.02f, 0));
        Solid("GripTop", can, MeshBuilder.RoundedBox(new Vector3(0.07f, 0.03f, 0.04f), 0.012f), plastic, new Vector3(-0.12f, 0.12f, 0));
        Solid("GripBottom", can, MeshBuilder.RoundedBox(new Vector3(0.07f, 0.03f, 0.04f), 0.012f), plastic, new Vector3(-0.12f, -0.08f, 0));
        Solid("Spout", can, MeshBuilder.Cylinder(0.022f, 0.2f, 12), plastic, new Vector3(0.15f, 0.06f, 0), AxisAngle(Vector3.UnitZ, -50));
        Solid("Rose", can, MeshBuilder.Cylinder(0.035f, 0.03f, 14), plastic, new Vector3(0.225f, 0.125f, 0), AxisAngle(Vector3.UnitZ, -50));
        var pour = PourPose(pouring, -1).Position;
        fx = Stream(can, "WaterStream", new Vector3(0.24f, 0.14f, 0), ParticleSprite.Drop, WaterBlue, 0.045f, 6.6f, pour, -1);
        ContainerClips(can, "Water", rest, pour, -1, pouring.SpeedShake);
        return can;
    }

    private static GameObject BuildSack(PouringSettings pouring, out ParticleEffect fx)
    {
        var sack = new GameObject("Cement");
        var rest = CementRest;
        sack.Transform.Position = rest;
        sack.Transform.Rotation = Yaw(-12);
        var paper = Lit("SackPaper", Kraft, 0.05f);
        Solid("Body", sack, MeshBuilder.RoundedBox(new Vector3(0.24f, 0.34f, 0.15f), 0.05f, 4), paper, Vector3.Zero);
        Solid("Band", sack, MeshBuilder.RoundedBox(new Vector3(0.245f, 0.08f, 0.155f), 0.03f, 3), Lit("SackBand", Color.FromHex("#4A7FC1"), 0.1f), new Vector3(0, 0.02f, 0));
        // The top rolled open, pale cement showing in it.
        Solid("Roll", sack, MeshBuilder.RoundedBox(new Vector3(0.25f, 0.05f, 0.16f), 0.024f, 3), paper, new Vector3(0, 0.16f, 0));
        Solid("Mouth", sack, MeshBuilder.RoundedBox(new Vector3(0.2f, 0.02f, 0.11f), 0.008f, 2), Lit("SackCement", CementPale, 0.05f), new Vector3(0, 0.182f, 0));
        var pour = PourPose(pouring, 1).Position;
        fx = Stream(sack, "CementDust", new Vector3(0, 0.19f, 0), ParticleSprite.SoftDot, CementPale, 0.07f, 3.9f, pour, 1);
        ContainerClips(sack, "Cement", rest, pour, 1, pouring.SpeedShake);
        return sack;
    }

    // What pours out while the container is held: it leaves along the container's up axis (out of the
    // mouth), as fast as it takes to land in the middle of the bucket from the level's pouring height,
    // and lives until it gets there (so nothing flies over the rim, however high the container is held).
    private static ParticleEffect Stream(GameObject parent, string name, Vector3 mouth, ParticleSprite sprite, Color color, float size, float gravity, Vector3 pour, int side)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = mouth;
        var (speed, lifetime) = Aim(pour + Vector3.Transform(mouth, PourTurn(side)), Vector3.Transform(Vector3.UnitY, PourTurn(side)), gravity);
        var fx = go.AddComponent<ParticleEffect>();
        fx.Loop = true;
        fx.Duration = 1f;
        fx.RateOverTime = 70;
        fx.MaxParticles = 120;
        fx.Sprite = sprite;
        fx.Direction = Vector3.UnitY;
        fx.SpreadAngle = 6;
        fx.ShapeRadius = 0.015f;
        fx.StartSpeed = speed;
        fx.SpeedRandomness = 0.15f;
        fx.Gravity = gravity;
        fx.Lifetime = lifetime;
        fx.LifetimeRandomness = 0.15f;
        fx.StartSize = size;
        fx.EndSize = size * 0.6f;
        fx.StartColor = color;
        fx.EndColor = color.WithAlpha(0.3f);
        return fx;
    }

    /// <summary>The speed along <paramref name="direction"/> and the flight time that carry a particle from <paramref name="mouth"/> to the bucket's middle, a little over the floor.</summary>
    internal static (float Speed, float Lifetime) Aim(Vector3 mouth, Vector3 direction, float gravity)
    {
        var target = Position + new Vector3(0, Floor + 0.12f, 0);
        var flat = new Vector2(direction.X, direction.Z);
        float along = flat.Length();
        float reach = along > 1e-4f ? MathF.Max(0f, Vector2.Dot(new Vector2(target.X - mouth.X, target.Z - mouth.Z), flat / along)) : 0f;
        float drop = MathF.Max(0.05f, mouth.Y - target.Y);
        // y(t) = v·dy·t − g t²/2 must reach −drop when v·along·t reaches the middle: a few rounds settle v and t.
        float t = MathF.Sqrt(2 * drop / gravity), v = 0f;
        for (int i = 0; i < 6; i++)
        {
            v = along > 1e-4f ? reach / (along * t) : 0f;
            float up = v * direction.Y;
            t = (up + MathF.Sqrt(up * up + 2 * gravity * drop)) / gravity;
        }
        return (v, t);
    }

    /// <summary>Where a container is held while it pours (<paramref name="side"/> −1 the water can, +1 the sack), and its turn there.</summary>
    public static (Vector3 Position, Quaternion Turn) PourPose(PouringSettings pouring, int side) =>
        (Position + new Vector3(side * 0.3f, 0, 0.02f) with { Y = side < 0 ? pouring.StartPosYWater : pouring.StartPosYCement }, PourTurn(side));

    /// <summary>A container's turn while it pours: tipped over the bucket.</summary>
    private static Quaternion PourTurn(int side) => AxisAngle(Vector3.UnitZ, side * 95);

    /// <summary>The four clips of a container; <paramref name="side"/> −1 tips it toward +x (it stands left of the bucket), +1 toward −x.</summary>
    private static AnimationPlayer ContainerClips(GameObject go, string name, Vector3 rest, Vector3 pour, int side, float speedShake)
    {
        var restRot = go.Transform.Rotation;
        var over = (rest + pour) / 2 + new Vector3(0, 0.25f, -0.05f);
        var tilt = AxisAngle(Vector3.UnitZ, side * 35);
        var pouring = PourTurn(side);
        var up = new AnimationClip(name + "Up", 0.9f)
            .Position("", (0f, rest, KeyEasing.EaseInOut), (0.5f, over, KeyEasing.EaseInOut), (0.9f, pour))
            .Rotation("", KeyEasing.EaseInOut, (0f, restRot), (0.3f, restRot), (0.9f, tilt))
            .Event(0.9f, "Ok");
        // Each turn must be over before the next can start, or the container jumps to the next
        // one's first angle: a release is noticed 0.2 s into the pour at the earliest, and a full bar
        // puts the container down once it has settled back (0.3 / (2 × speedShake) s).
        const float holdLength = 0.18f;
        float holdUpLength = MathF.Min(0.15f, 0.75f * 0.3f / (2f * speedShake));
        var hold = new AnimationClip(name + "Hold", holdLength).Rotation("", KeyEasing.EaseInOut, (0f, tilt), (holdLength, pouring));
        var holdUp = new AnimationClip(name + "HoldUp", holdUpLength).Rotation("", KeyEasing.EaseInOut, (0f, pouring), (holdUpLength, tilt));
        var down = new AnimationClip(name + "Down", 0.8f)
            .Position("", (0f, pour, KeyEasing.EaseInOut), (0.35f, over, KeyEasing.EaseInOut), (0.8f, rest))
            .Rotation("", KeyEasing.EaseInOut, (0f, tilt), (0.5f, restRot), (0.8f, restRot));
        return Player(go, up, hold, holdUp, down);
    }
}
