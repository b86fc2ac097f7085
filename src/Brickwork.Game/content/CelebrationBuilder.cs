/*
 * Builds the flag, confetti and emoji bursts as scene objects placed from the wall's size and the
 * bucket's position, then hands them to the level controller through its fields, so the controller
 * must exist before the call.
 */
using System.Numerics;
using Brickwork.Engine;
using Brickwork.Game.Bricklaying;
using static Brickwork.Game.Content.StageKit;

namespace Brickwork.Game.Content;

/// <summary>The win's flag and confetti, and the emoji bursts a stage done well sets off.</summary>
internal static class CelebrationBuilder
{
    public static void Build(WallLayout wall, LevelController level)
    {
        // Courses count from 0, so the last one's bottom plus one brick height is the wall's top.
        float top = wall.CourseBottom(wall.Courses - 1) + wall.BrickSize.Y;
        var flag = Empty("Celebration", null, V(wall.Width / 2f - 0.1f, top, 0));
        var pole = Solid("Pole", flag, MeshBuilder.Cylinder(0.012f, 0.5f, 8), Color.FromHex("#EDE6D8"), V(0, 0.25f, 0));
        _ = pole;
        // Half its 0.22 width to the side, the cloth starts at the pole's axis; it spans heights
        // 0.35 to 0.49, just under the pole's 0.5 tip.
        Solid("Flag", flag, MeshBuilder.Box(V(0.22f, 0.14f, 0.01f)), Color.FromHex("#F2B632"), V(0.11f, 0.42f, 0));
        // Matches the clip's first key, so the flag doesn't jump in size when the clip begins.
        flag.Transform.LocalScale = V(0.001f, 0.001f, 0.001f);
        var pop = new AnimationClip("Celebrate", 0.6f).Scale("", KeyEasing.EaseInOut, K(0f, V(0.001f, 0.001f, 0.001f)), K(0.4f, V(1.2f, 1.2f, 1.2f)), K(0.6f, Vector3.One));
        var player = Player(flag, pop);
        player.DefaultClip = pop;
        level.finalAnim = player;

        var confetti = Empty("Confetti", null, V(0, top + 0.9f, -0.3f));
        var fx = confetti.AddComponent<ParticleEffect>();
        fx.Sprite = ParticleSprite.Star;
        fx.Duration = 1.5f;
        fx.RateOverTime = 40;
        // With 40 a second over 1.5 seconds, this makes about 120 pieces in one run.
        fx.Bursts = new[] { new ParticleBurst(0f, 60) };
        fx.ShapeRadius = wall.Width * 0.5f;
        fx.Lifetime = 2f;
        fx.StartSpeed = 2.5f;
        fx.SpreadAngle = 60f;
        fx.Gravity = 2.5f;
        fx.StartSize = 0.06f;
        fx.EndSize = 0.05f;
        fx.StartColor = Color.FromHex("#F2B632");
        fx.EndColor = Color.FromHex("#C8553D");
        level.finalConfeti = fx;

        var spot = Empty("Emojis", null, V(BucketBuilder.Bucket.X + 0.6f, 1.1f, BucketBuilder.Bucket.Z));
        level.emojis = new[]
        {
            new LevelController.EmojiStruct { particles = new[] { Burst(spot, "Smiles", Vector3.Zero, ParticleSprite.Smiley, Color.FromHex("#FFD23F"), 6, 1.6f, 0.12f) } },
            new LevelController.EmojiStruct { particles = new[] { Burst(spot, "Hearts", Vector3.Zero, ParticleSprite.Heart, Color.FromHex("#F25F5C"), 6, 1.6f, 0.1f), Burst(spot, "Stars", Vector3.Zero, ParticleSprite.Star, Color.FromHex("#F2B632"), 5, 1.2f, 0.08f) } },
        };
        // The same object that parents the bursts above.
        level.particlePoof = spot;
    }
}
