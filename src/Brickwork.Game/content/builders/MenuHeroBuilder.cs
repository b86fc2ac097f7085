using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Content.Levels;
using Brickwork.Game.Interface;
using Brickwork.Game.Utilities;
using static Brickwork.Game.Content.Builders.StageLook;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// The menu's picture is the yard itself: the stage camera stands back (<see cref="MenuView"/>) to
/// take in the bucket, its wet mortar heaped up into a dollop that swells once as the menu opens and
/// then sways gently, the trowel and the stick by it, and a small finished wall standing behind them,
/// all in the clear band between the title's badge and the controls. The wall and the mortar show
/// while the menu is up; one mesh for the still parts, one for the dollop.
/// </summary>
internal static class MenuHeroBuilder
{
    /// <summary>Where the finished wall stands (the middle of its footing's foot), behind the bucket, and how it is scaled from full-size bricks.</summary>
    public static readonly Vector3 WallAt = BucketBuilder.Position + new Vector3(0.8f, 0, 0.9f);

    public const float WallScale = 0.6f;

    /// <summary>The finished wall's box, at full size round its foot's middle: what the menu's view frames of it.</summary>
    public static readonly Vector3 WallSize = new(1.75f, 0.05f + 3 * 0.175f, 0.34f);

    public static GameObject Build(LevelDescription level)
    {
        var hero = new GameObject("MenuHero");
        hero.AddComponent<MenuView>();

        var wall = new GameObject("Wall", hero);
        wall.Transform.Position = WallAt;
        wall.Transform.LocalScale = new Vector3(WallScale);
        var still = wall.AddComponent<MeshRenderer>();
        still.Mesh = StillParts(level);
        still.Material = Lit("MenuHero", Color.White, 0.3f);

        // The mortar heaped in the bucket: a wet surface under the rim, and its puddle rising into a dollop.
        var b = BucketBuilder.Position;
        var surface = new GameObject("MenuMortar", hero);
        surface.Transform.Position = b + new Vector3(0, BucketBuilder.Height - 0.05f, 0);
        var flat = surface.AddComponent<MeshRenderer>();
        flat.Mesh = MeshBuilder.Cylinder(BucketBuilder.InnerRadius - 0.003f, 0.02f, 32);
        flat.Material = Lit("MenuMortar", Wet(Color.FromHex(level.Palette.Mortar)), 0.45f);
        var blob = new GameObject("MenuBlob", hero);
        blob.Transform.Position = b + new Vector3(0, BucketBuilder.Height - 0.04f, 0);
        blob.Transform.LocalScale = new Vector3(0.36f, 0.1f, 0.36f);
        var sk = blob.AddComponent<SkinnedMeshRenderer>();
        sk.Mesh = LevelExtrasBuilder.MortarBlob();
        sk.Material = flat.Material;
        blob.AddComponent(new BlendShapeExample { blendSpeed = 1f });
        blob.AddComponent(new MenuIdle { Degrees = 14f, Period = 7f });
        hero.SetActive(false);
        return hero;
    }

    /// <summary>A wall of three courses in the half-brick bond on its footing, its foot's middle at the origin.</summary>
    private static Mesh StillParts(LevelDescription level)
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        var brick = Color.FromHex(level.Palette.Brick);
        var mortar = Color.FromHex(level.Palette.Mortar);
        const float length = 0.46f, height = 0.14f, depth = 0.22f, joint = 0.035f;
        var brickMesh = MeshBuilder.RoundedBox(new Vector3(length, height, depth), 0.012f, 2);
        float wallZ = 0, wallX = 0;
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

        return MeshBuilder.Combine("MenuHero", [.. parts]);
    }
}
