using Brickwork.Engine.Animation;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Timing;
using Brickwork.Game.Interface;
using Brickwork.Game.Mortar;

namespace Brickwork.Game.Bricklaying;

/// <summary>
/// The roster of a level's stage objects (containers, stick, trowel, mortar holder, clips, particles,
/// celebration) and the mortar drop: the next portion on the trowel becomes a strip that falls onto
/// its landing pose. One per level scene, reached through <see cref="mc_this"/>.
/// </summary>
public sealed partial class LevelController : Component
{
    /// <summary>One emoji burst: particle effects played together.</summary>
    public struct EmojiStruct
    {
        public ParticleEffect[] particles;
    }

    /// <summary>The one of the world that is stepping (a slot of that world; see <see cref="Singleton{T}"/>).</summary>
    public static LevelController mc_this
    {
        get => Singleton<LevelController>.Get()!;
        set => Singleton<LevelController>.Set(value);
    }

    public int countBricks;
    public GameObject? cementObj;
    public GameObject? waterObj;
    public GameObject? palka;
    public GameObject? masterokObj;
    public AnimationPlayer? waterAnim;
    public AnimationPlayer? cementAnim;
    public AnimationPlayer? finalCementAnim;
    public ParticleEffect[] waterParticles = Array.Empty<ParticleEffect>();
    public ParticleEffect[] cementParticles = Array.Empty<ParticleEffect>();
    public GameObject? particlePoof;
    public EmojiStruct[] emojis = Array.Empty<EmojiStruct>();
    public ParticleEffect? finalConfeti;
    public AnimationPlayer? finalAnim;
    public GameObject? parentCement;
    public GameObject? cementPrefab;
    public GameObject? selectedCement;
    public int lvlNum;
    public int count;

    protected override void Awake() => mc_this = this;

    /// <summary>The next portion on the trowel becomes a strip of the wall and falls onto the touched mark's landing pose.</summary>
    public void StartDropCementInPlace()
    {
        var portion = selectedCement!;
        var bricks = BrikController.mc_this;
        var copy = GameObject.Instantiate(portion, portion.Transform.Position, portion.Transform.Rotation);
        copy.GetComponent<CementSwipeController>()!.lookX = bricks.LookX[bricks.id];
        var mesh = copy.GetComponent<SkinnedMeshRenderer>()!;
        mesh.SetBlendShapeWeight(1, portion.GetComponent<SkinnedMeshRenderer>()!.GetBlendShapeWeight(1));
        portion.SetActive(false);
        selectedCement = copy;
        bricks.cements.Add(mesh);
        StartRoutine("DropCement", DropCement(copy.Transform));
        count++;
        if (count <= 2) selectedCement = parentCement!.GetChild(count);
    }

    /// <summary>The strip's fall; it captures the touched mark's index at its start, so later touches do not redirect it.</summary>
    private static IEnumerator<Wait> DropCement(Transform strip)
    {
        // 1. Where the strip starts, and which mark it falls to.
        var mesh = strip.GameObject.GetComponent<SkinnedMeshRenderer>()!;
        float w0 = mesh.GetBlendShapeWeight(1);
        var p0 = strip.Position;
        var bricks = BrikController.mc_this;
        int k = bricks.id;
        float t = 0f;
        SoundController.mc_this.PlaySound(SoundController.typeSound.PutingRastvor);
        // 2. Every 0.01 s it flattens and falls toward the landing pose, wherever that stands now.
        while (t < 1f)
        {
            float f = MathX.Clamp01(t);
            mesh.SetBlendShapeWeight(1, w0 + (20f - w0) * f);
            var target = bricks.dropedCementPosition[k].Transform.Position;
            strip.Position = p0 + (target - p0) * f;
            t += Time.DeltaTime * 5f;
            yield return Wait.Seconds(0.01f);
        }
        // 3. It lies on the landing pose, turned at the end.
        mesh.SetBlendShapeWeight(1, 20f);
        var landing = bricks.dropedCementPosition[k].Transform;
        strip.SetPositionAndRotation(landing.Position, landing.Rotation);
        // 4. It lands with a medium pulse.
        Platform.Haptics.Medium();
    }

    /// <summary>Plays one emoji burst chosen at random.</summary>
    public void EnableEmoji()
    {
        if (emojis.Length == 0) return; // a level without bursts just shows none
        var burst = emojis[Rng.Range(0, emojis.Length)];
        if (burst.particles == null) return;
        for (int i = 0; i < burst.particles.Length; i++) burst.particles[i].Play();
    }
}
