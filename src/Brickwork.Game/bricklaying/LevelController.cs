using System.Numerics;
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
public sealed class LevelController : Component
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
        var fall = dropCement.Next(this);
        fall.strip = copy.Transform;
        StartRoutine("DropCement", fall);
        count++;
        if (count <= 2) selectedCement = parentCement!.GetChild(count);
    }

    private readonly RoutinePool<LevelController, DropCementBody> dropCement = new(3);

    /// <summary>The strip's fall; it captures the touched mark's index at its start, so later touches do not redirect it.</summary>
    private sealed class DropCementBody : RoutineBody<LevelController>
    {
        public Transform strip = null!;
        private SkinnedMeshRenderer mesh = null!;
        private float w0, t;
        private Vector3 p0;
        private BrikController bricks = null!;
        private int k;

        protected override bool Resume(ref int step, out Wait wait)
        {
            if (step == 0)
            {
                step = 1;
                mesh = strip.GameObject.GetComponent<SkinnedMeshRenderer>()!;
                w0 = mesh.GetBlendShapeWeight(1);
                p0 = strip.Position;
                bricks = BrikController.mc_this;
                k = bricks.id;
                t = 0f;
                SoundController.mc_this.PlaySound(SoundController.typeSound.PutingRastvor);
            }
            wait = Wait.Seconds(0.01f);
            if (t < 1f)
            {
                float f = MathX.Clamp01(t);
                mesh.SetBlendShapeWeight(1, w0 + (20f - w0) * f);
                var target = bricks.dropedCementPosition[k].Transform.Position;
                strip.Position = p0 + (target - p0) * f;
                t += Time.DeltaTime * 5f;
                return true;
            }
            mesh.SetBlendShapeWeight(1, 20f);
            var landing = bricks.dropedCementPosition[k].Transform;
            strip.SetPositionAndRotation(landing.Position, landing.Rotation);
            Platform.Haptics.Medium();
            return false;
        }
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
