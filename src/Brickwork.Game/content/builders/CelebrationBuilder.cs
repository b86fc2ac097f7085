using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Interface;
using static Brickwork.Game.Content.Builders.StageLook;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// What plays when things go well: the emoji bursts, each one bold emoji that bounces in and out
/// (fixed to the camera, so they are seen from every view), and the win's celebration: a golden cup
/// that pops up over the finished wall (<c>finalAnim</c>, its default clip "Final", played only when
/// the level is won) and a shower of confetti (<c>finalConfeti</c>).
/// </summary>
internal static class CelebrationBuilder
{
    /// <summary>Builds the emoji bursts and the win's cup and confetti onto the roster's fields (<c>emojis</c>, <c>finalAnim</c>, <c>finalConfeti</c>).</summary>
    public static void Build(WallLayout wall, Camera camera, LevelController roster)
    {
        // Beside the middle of the view, where the work is, a little above it: one bold pop-up at a time.
        var emojiRoot = new GameObject("Emojis", camera.GameObject);
        emojiRoot.Transform.LocalPosition = EmojiSpot;
        var emojis = new[]
        {
            new[] { Emoji(emojiRoot, "Smile", ParticleSprite.Smiley, Color.FromHex("#FFD23F")) },
            new[] { Emoji(emojiRoot, "Heart", ParticleSprite.Heart, Color.FromHex("#FF5E7E")) },
            new[] { Emoji(emojiRoot, "Star", ParticleSprite.Star, Gold) },
        };
        emojiRoot.AddComponent(new OneEmojiAtATime { effects = [emojis[0][0], emojis[1][0], emojis[2][0]] });
        roster.emojis = new LevelController.EmojiStruct[emojis.Length];
        for (int i = 0; i < emojis.Length; i++) roster.emojis[i].particles = emojis[i];

        var mid = (wall.MinX + wall.MaxX) / 2;
        var top = new Vector3(mid, wall.TopY, 0);
        var cup = BuildCup(top);
        var low = new Vector3(0, -0.5f, 0);
        var rest = new Vector3(0, 0.34f, -0.05f);
        var clip = new AnimationClip("Final", 1.6f)
            .Active("Cup", (0f, true))
            .Position("Cup", KeyEasing.EaseInOut, (0f, low), (0.45f, rest + new Vector3(0, 0.14f, 0)), (0.7f, rest), (1.6f, rest))
            .Scale("Cup", KeyEasing.EaseInOut, (0f, new Vector3(0.2f)), (0.45f, new Vector3(1.15f)), (0.7f, Vector3.One), (1.6f, Vector3.One))
            .Rotation("Cup", KeyEasing.EaseInOut, (0f, Yaw(-160)), (0.7f, Yaw(15)), (1.1f, Yaw(-8)), (1.6f, Quaternion.Identity));
        roster.finalAnim = Player(cup, clip);
        roster.finalAnim.DefaultClip = clip;

        roster.finalConfeti = Confetti("FinalConfeti", top + new Vector3(0, 1.1f, -0.3f));
    }

    /// <summary>A shower of coloured stars shot up from <paramref name="at"/> when it plays (the win's, the swept bonus yard's).</summary>
    public static ParticleEffect Confetti(string name, Vector3 at)
    {
        var confetti = new GameObject(name);
        confetti.Transform.Position = at;
        var fx = confetti.AddComponent<ParticleEffect>();
        fx.Duration = 1.2f;
        fx.RateOverTime = 40;
        fx.Bursts = [new ParticleBurst(0f, 60)];
        fx.MaxParticles = 200;
        fx.Sprite = ParticleSprite.Star;
        fx.Palette = [Color.FromHex("#FF5E7E"), Color.FromHex("#FFD23F"), Color.FromHex("#4FC3F7"), Color.FromHex("#7ED957"), Color.FromHex("#B388FF")];
        fx.Direction = Vector3.UnitY;
        fx.SpreadAngle = 70;
        fx.ShapeRadius = 0.4f;
        fx.StartSpeed = 2.6f;
        fx.SpeedRandomness = 0.5f;
        fx.Gravity = 2.2f;
        fx.Lifetime = 2.2f;
        fx.LifetimeRandomness = 0.3f;
        fx.StartSize = 0.07f;
        fx.EndSize = 0.05f;
        fx.EndColor = Color.White.WithAlpha(0);
        fx.RandomRotation = true;
        fx.SpinSpeed = 360;
        confetti.AddComponent(new CalmConfetti { fx = fx });
        return fx;
    }

    /// <summary>Where an emoji pops up, from the camera: right of and above the middle of the view, 1.8 ahead.</summary>
    public static readonly Vector3 EmojiSpot = new(0.26f, 0.2f, 1.8f);

    public const float EmojiLife = 1.1f;

    /// <summary>An emoji's size over its life: it bounces in past its size, holds, swells a little and is gone.</summary>
    public static AnimationCurve EmojiBounce() => new(
        new Keyframe(0f, 0f), new Keyframe(0.16f, 1.25f), new Keyframe(0.28f, 0.95f), new Keyframe(0.36f, 1f),
        new Keyframe(0.78f, 1f), new Keyframe(0.86f, 1.12f), new Keyframe(1f, 0f));

    // One big emoji that drifts up a little while it bounces in and out.
    private static ParticleEffect Emoji(GameObject parent, string name, ParticleSprite sprite, Color color)
    {
        var fx = Burst(name, parent, Vector3.Zero, sprite, color, 1);
        fx.WorldSpace = false;
        fx.SpreadAngle = 0;
        fx.StartSpeed = 0.12f;
        fx.SpeedRandomness = 0;
        fx.Gravity = 0;
        fx.Lifetime = EmojiLife;
        fx.LifetimeRandomness = 0;
        fx.StartSize = 0.34f;
        fx.EndSize = 0.34f;
        fx.EndColor = color;
        fx.SizeOverLife = EmojiBounce();
        return fx;
    }

    // The cup holder stays on the wall; the cup itself starts hidden inside it and is what the clip raises.
    private static GameObject BuildCup(Vector3 top)
    {
        var holder = new GameObject("FinalAnim");
        holder.Transform.Position = top;
        var cup = new GameObject("Cup", holder);
        var gold = Lit("Gold", Gold, 0.9f);
        Solid("Base", cup, MeshBuilder.Cylinder(0.11f, 0.04f, 24), gold, new Vector3(0, -0.2f, 0));
        Solid("Stem", cup, MeshBuilder.Cylinder(0.025f, 0.12f, 12), gold, new Vector3(0, -0.12f, 0));
        Solid("Bowl", cup, MeshBuilder.Tube(0.13f, 0.11f, 0.2f, 28, 0.03f), gold, new Vector3(0, 0.04f, 0));
        Solid("Knob", cup, MeshBuilder.Sphere(0.06f, 16, 10), gold, new Vector3(0, -0.06f, 0));
        var handle = MeshBuilder.Tube(0.06f, 0.04f, 0.025f, 18);
        Solid("HandleL", cup, handle, gold, new Vector3(-0.15f, 0.06f, 0), AxisAngle(Vector3.UnitX, 90));
        Solid("HandleR", cup, handle, gold, new Vector3(0.15f, 0.06f, 0), AxisAngle(Vector3.UnitX, 90));
        cup.SetActive(false);
        return holder;
    }
}
