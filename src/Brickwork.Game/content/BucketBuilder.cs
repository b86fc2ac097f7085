/*
 * Builds the mixing corner of a level in one pass and hands its parts to LevelController through
 * that object's fields. Build makes the pail and its three fill discs first, then a container on
 * either side, then the stick. Motion is prepared here as named clips but not sequenced: the clips
 * of one object start where others leave off, so whoever plays them must keep that order.
 */
using System.Numerics;
using Brickwork.Engine;
using Brickwork.Game.Bricklaying;
using static Brickwork.Game.Content.StageKit;

namespace Brickwork.Game.Content;

/// <summary>
/// The bucket with what fills it (water, dry cement, the mortar it becomes), the two containers named
/// "Cement" and "Water" with their rise, hold and down clips and pour particles, and the stirring stick.
/// </summary>
internal static class BucketBuilder
{
    /// <summary>
    /// Container rest poses, the stick's pose and its drag bounds are offsets from this point, so
    /// moving it sideways moves them together. The containers' raised heights are absolute and do
    /// not follow.
    /// </summary>
    public static readonly Vector3 Bucket = new(-1.9f, 0f, -1.1f);
    /// <summary>
    /// Times both the last key of the rise and its "Ok" event, so the event falls exactly when the
    /// container reaches the top.
    /// </summary>
    public const float UpLength = 0.8f;

    public static void Build(LevelController level, StageValues values)
    {
        var bucket = Empty("Vedro", null, Bucket);
        Solid("Pail", bucket, MeshBuilder.Tube(0.3f, 0.28f, 0.45f, 28, 0.02f), Color.FromHex("#3F6FA8"), Vector3.Zero);

        // Fill levels inside: clips drive their height and colour over their first second.
        var water = Solid("WaterLevel", bucket, MeshBuilder.Cylinder(0.275f, 0.02f, 28), Color.FromHex("#5FA8E0"), V(0, 0.03f, 0));
        // Despite its name, Water_Down lowers nothing: it turns the water mortar grey at whatever
        // height it has.
        level.waterAnim = Player(water,
            new AnimationClip("Water", 1f).Position("", K(0f, V(0, 0.03f, 0)), K(1f, V(0, 0.17f, 0))),
            new AnimationClip("Water_Down", 1f).Color("", new Key<Color>(0f, Color.FromHex("#5FA8E0")), new Key<Color>(1f, MortarGrey)));
        var cement = Solid("CementLevel", bucket, MeshBuilder.Cylinder(0.27f, 0.02f, 28), Color.FromHex("#D6D2CA"), V(0, 0.02f, 0));
        // Ends at 0.2, above the water's 0.17, so the cement shows on top.
        level.cementAnim = Player(cement, new AnimationClip("Cement", 1f).Position("", K(0f, V(0, 0.02f, 0)), K(1f, V(0, 0.2f, 0))));
        var mix = Solid("Mortar", bucket, MeshBuilder.Cylinder(0.27f, 0.03f, 28), MortarGrey, V(0, 0.05f, 0));
        mix.Transform.LocalScale = V(0.2f, 1f, 0.2f);
        // Spreads from a fifth of its width to full while rising to 0.3, which puts it over both
        // the water and the cement.
        level.finalCementAnim = Player(mix, new AnimationClip("Final_Cement", 1f)
            .Scale("", K(0f, V(0.2f, 1f, 0.2f)), K(1f, V(1f, 1f, 1f)))
            .Position("", K(0f, V(0, 0.18f, 0)), K(1f, V(0, 0.3f, 0))));

        level.cementObj = Container("Cement", Bucket + V(-0.55f, 0, 0.05f), -1f, Color.FromHex("#E9E4DA"), values.StartPosYCement, level, out level.cementParticles);
        level.waterObj = Container("Water", Bucket + V(0.55f, 0, 0.05f), 1f, Color.FromHex("#4D9DE0"), values.StartPosYWater, level, out level.waterParticles);

        level.palka = Stick();
    }

    // side: -1 stands left of the bucket and tips right, +1 the other way.
    private static GameObject Container(string name, Vector3 rest, float side, Color colour, float up, LevelController level, out ParticleEffect[] particles)
    {
        // The name selects the meshes and the stream and also prefixes the clip names, so renaming
        // a container changes all three.
        var go = Empty(name, null, rest);
        var body = Empty("Body", go, Vector3.Zero);
        if (name == "Cement")
        {
            Solid("Sack", body, MeshBuilder.RoundedBox(V(0.32f, 0.4f, 0.22f), 0.06f), colour, V(0, 0.2f, 0));
            Solid("Label", body, MeshBuilder.Box(V(0.2f, 0.12f, 0.005f)), Color.FromHex("#C8553D"), V(0, 0.22f, -0.112f));
        }
        else
        {
            Solid("Jug", body, MeshBuilder.Cylinder(0.14f, 0.36f, 20), colour, V(0, 0.18f, 0));
            Solid("Spout", body, MeshBuilder.Box(V(0.1f, 0.05f, 0.06f)), colour, V(-side * 0.16f, 0.34f, 0));
        }
        // Minus side points toward the bucket: the left container (-1) pours from x = +0.2. The
        // stream hangs on Body and tips with it.
        var spout = V(-side * 0.2f, 0.38f, 0);
        var stream = name == "Cement"
            ? Stream(body, "Dust", spout, V(-side, -0.4f, 0), Color.FromHex("#D9D4C8"), 0.05f)
            : Stream(body, "Stream", spout, V(-side, -0.4f, 0), Color.FromHex("#7FC3F5"), 0.035f);
        particles = new[] { stream };

        var tipped = MathX.Euler(0, 0, side * 75f);
        var lifted = V(rest.X, up, rest.Z);
        // Up and Down move the root while Hold and HoldUp turn only Body, so tipping leaves the
        // lifted position alone.
        Player(go,
            new AnimationClip(name + "Up", UpLength).Position("", KeyEasing.EaseInOut, K(0f, rest), K(UpLength, lifted)).Event(UpLength, "Ok"),
            new AnimationClip(name + "Hold", 0.4f).Rotation("Body", KeyEasing.EaseInOut, K(0f, Quaternion.Identity), K(0.4f, tipped)),
            new AnimationClip(name + "HoldUp", 0.35f).Rotation("Body", KeyEasing.EaseInOut, K(0f, tipped), K(0.35f, Quaternion.Identity)),
            new AnimationClip(name + "Down", 0.7f).Position("", KeyEasing.EaseInOut, K(0f, lifted), K(0.7f, rest)));
        go.AddComponent<AnimationController>();
        _ = level;
        return go;
    }

    /// <summary>
    /// Height stays as it was at the grab, since YseY is unset. The bounds are world coordinates, x
    /// from -2.06 to -1.74, and dragging waits until IsWork is set.
    /// </summary>
    private static GameObject Stick()
    {
        var inBucket = Bucket + V(0, 0.12f, 0);
        var go = Empty("Palka", null, inBucket + V(0, 1.6f, 0));
        var body = Empty("Body", go, Vector3.Zero);
        // The lean sits below Body, so turning Body about the vertical sweeps the rod round a
        // cone.
        var tilt = Empty("Tilt", body, Vector3.Zero);
        tilt.Transform.LocalRotation = MathX.Euler(0, 0, 14);
        Solid("Rod", tilt, MeshBuilder.Cylinder(0.022f, 0.85f, 10), Wood, V(0, 0.42f, 0));
        Box(go, V(0.3f, 0.9f, 0.3f), V(0, 0.45f, 0));
        // Stirred across the ground only, inside the bucket's rim.
        go.AddComponent(new DragObject
        {
            YseX = true,
            YseZ = true,
            LimitLeft = true,
            left = Bucket.X - 0.16f,
            right = Bucket.X + 0.16f,
            Limit = true,
            DownZ = Bucket.Z - 0.16f,
            UpZ = Bucket.Z + 0.16f,
        });
        var entrance = new AnimationClip("PalkaIn", 0.7f).Position("", KeyEasing.EaseInOut, K(0f, inBucket + V(0, 1.6f, 0)), K(0.7f, inBucket));
        // The half-turn key is needed: as rotations, 0 and 359.9 degrees lie only 0.1 apart. Out
        // lifts Body rather than the root, so it works wherever the drag left the stick.
        var p = Player(go,
            entrance,
            new AnimationClip("Rolling", 0.8f, WrapMode.Loop).Rotation("Body", K(0f, Quaternion.Identity), K(0.4f, MathX.Euler(0, 180, 0)), K(0.8f, MathX.Euler(0, 359.9f, 0))),
            new AnimationClip("Out", 0.6f).Position("Body", KeyEasing.EaseInOut, K(0f, Vector3.Zero), K(0.6f, V(0, 2.4f, 0))));
        p.DefaultClip = entrance;
        return go;
    }
}
