using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Content.Levels;
using Brickwork.Game.Interface;
using Brickwork.Game.Shop;
using Brickwork.Game.Utilities;
using static Brickwork.Game.Content.Builders.StageLook;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// The menu's picture: a small finished wall on a patch of grass, the bucket of wet mortar in front of
/// it with a dollop swelling up over the rim (the menu's mortar blob) and the trowel leaning on it —
/// set before the lens in the clear band between the title and the controls, turning gently to and
/// fro. One mesh for the still parts, one for the mortar, so it costs two draw calls while the menu is up.
/// </summary>
internal static class MenuHeroBuilder
{
    /// <summary>How far before the lens the picture stands, and how much higher than the view's middle (as a share of the half height).</summary>
    public const float Distance = 1.6f, Raise = 0.2f;

    public static GameObject Build(Camera camera, LevelDescription level)
    {
        var hero = new GameObject("MenuHero", camera.GameObject);
        float halfHeight = Distance * MathF.Tan(camera.FieldOfView / 2 * MathX.Deg2Rad);
        hero.Transform.LocalPosition = new Vector3(0, halfHeight * Raise - 0.16f, Distance);
        // Seen a little from above.
        hero.Transform.LocalRotation = AxisAngle(Vector3.UnitX, -24);
        hero.Transform.LocalScale = new Vector3(0.36f);
        var turn = new GameObject("Turntable", hero);
        turn.AddComponent(new MenuIdle { Degrees = 14f, Period = 7f, BaseYaw = -16f });

        var still = new GameObject("Still", turn).AddComponent<MeshRenderer>();
        still.Mesh = StillParts(level);
        still.Material = Lit("MenuHero", Color.White, 0.3f);
        still.CastShadows = false;
        still.ReceiveShadows = false;

        // The mortar heaped in the bucket: the blob's puddle rising into a dollop, once, as the menu opens.
        var blob = new GameObject("MenuBlob", turn);
        blob.Transform.LocalPosition = BucketAt + new Vector3(0, BucketBuilder.Height - 0.03f, 0);
        blob.Transform.LocalScale = new Vector3(0.38f, 0.17f, 0.38f);
        var sk = blob.AddComponent<SkinnedMeshRenderer>();
        sk.Mesh = LevelExtrasBuilder.MortarBlob();
        sk.Material = Lit("MenuMortar", Wet(Color.FromHex(level.Palette.Mortar)), 0.45f);
        sk.CastShadows = false;
        sk.ReceiveShadows = false;
        blob.AddComponent(new BlendShapeExample { blendSpeed = 1f });
        hero.SetActive(false);
        return hero;
    }

    private static readonly Vector3 BucketAt = new(-0.42f, 0, -0.25f);

    private static Mesh StillParts(LevelDescription level)
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        var grass = Color.FromHex(level.Ground);
        parts.Add(Part(MeshBuilder.Cylinder(1.0f, 0.06f, 40), grass, new Vector3(0, -0.03f, 0), null, new Vector3(1.1f, 1, 0.75f)));

        // A wall of three courses in the half-brick bond, on its footing.
        var brick = Color.FromHex(level.Palette.Brick);
        var mortar = Color.FromHex(level.Palette.Mortar);
        const float length = 0.46f, height = 0.14f, depth = 0.22f, joint = 0.035f;
        var brickMesh = MeshBuilder.RoundedBox(new Vector3(length, height, depth), 0.012f, 2);
        float wallZ = 0.3f, wallX = 0.15f;
        parts.Add(Part(MeshBuilder.RoundedBox(new Vector3(1.75f, 0.05f, 0.34f), 0.015f, 2), Color.FromHex(level.Palette.Footing), new Vector3(wallX, 0.025f, wallZ)));
        parts.Add(Part(MeshBuilder.Box(new Vector3(1.5f, 3 * (height + joint), depth * 0.9f)), mortar, new Vector3(wallX, 0.05f + 1.5f * (height + joint) - joint / 2, wallZ)));
        int seed = 0;
        for (int course = 0; course < 3; course++)
        {
            float y = 0.05f + joint / 2 + course * (height + joint) + height / 2;
            float shift = course % 2 == 0 ? 0 : (length + joint) / 2;
            for (int b = -1; b <= 1; b++)
            {
                float x = wallX + b * (length + joint) + shift - (course % 2 == 0 ? 0 : (length + joint) / 2);
                if (course % 2 == 1 && b == 1) continue;
                parts.Add(Part(brickMesh, Vary(brick, ++seed * 7 + 3, level.Palette.BrickVariation + 0.03f), new Vector3(x + (course % 2 == 1 ? (length + joint) / 2 : 0), y, wallZ)));
            }
        }

        // The bucket: its body, rim and band, the wire handle tipped back; it and the trowel in the shop's paint.
        var chosen = ShopLook.ChosenItems();
        Color Painted(string material, Color unpainted) => ShopLook.Colour(material, unpainted, chosen);
        var b0 = BucketAt;
        parts.Add(Part(MeshBuilder.Tube(BucketBuilder.Radius, BucketBuilder.InnerRadius, BucketBuilder.Height, 32, BucketBuilder.Floor), Painted("BucketMetal", Steel), b0 + new Vector3(0, BucketBuilder.Height / 2, 0)));
        parts.Add(Part(MeshBuilder.Tube(BucketBuilder.Radius + 0.012f, BucketBuilder.InnerRadius, 0.03f, 32), Painted("BucketRim", DarkSteel), b0 + new Vector3(0, BucketBuilder.Height - 0.015f, 0)));
        parts.Add(Part(MeshBuilder.Tube(BucketBuilder.Radius + 0.006f, BucketBuilder.Radius - 0.01f, 0.025f, 32), Painted("BucketBand", DarkSteel), b0 + new Vector3(0, BucketBuilder.Height * 0.35f, 0)));
        parts.Add(Part(MeshBuilder.Cylinder(BucketBuilder.InnerRadius - 0.002f, 0.02f, 32), Wet(mortar), b0 + new Vector3(0, BucketBuilder.Height - 0.05f, 0)));
        parts.Add(Part(MeshBuilder.Tube(BucketBuilder.Radius + 0.004f, BucketBuilder.Radius - 0.002f, 0.012f, 32), Painted("BucketWire", DarkSteel), b0 + new Vector3(0, BucketBuilder.Height + 0.04f, 0.12f), AxisAngle(Vector3.UnitX, 70), new Vector3(1, 1, 0.85f)));

        // The trowel leaning on the bucket's right side, a lump of mortar on its blade.
        var lean = AxisAngle(Vector3.UnitY, -30) * AxisAngle(Vector3.UnitZ, 62);
        var at = b0 + new Vector3(0.36f, 0.17f, -0.08f);
        parts.Add(Part(TrowelBuilder.BladeMesh(), Painted("TrowelSteel", Steel), at, lean));
        parts.Add(Part(MeshBuilder.Cylinder(0.022f, 0.15f, 14), Painted("TrowelHandle", Wood), at + Vector3.Transform(new Vector3(-0.26f, 0.085f, 0), lean), lean * AxisAngle(Vector3.UnitZ, 75)));
        parts.Add(Part(MeshBuilder.Sphere(0.06f, 16, 10), Wet(mortar), at + Vector3.Transform(new Vector3(0.02f, 0.03f, 0), lean), null, new Vector3(1, 0.6f, 1)));
        return MeshBuilder.Combine("MenuHero", [.. parts]);
    }
}
