using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Input;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;
using Brickwork.Engine.Ui;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Flow;
using Brickwork.Game.Interface;
using Brickwork.Game.Utilities;

namespace Brickwork.Game.Mortar;

/// <summary>
/// The pouring screen: touch and hold pours the chosen ingredient while its container swings, the bar
/// fills from red to green; a release lets the container settle back and a new press resumes. One
/// component serves both ingredients in turn.
/// </summary>
public sealed class TouchAndHold : Component, IPointerDownHandler
{
    public float speedFilling;
    public float speedShake;
    public float shakeRange;
    public Slider? progressBar;
    public Image? FillImg;
    public GameObject? nextBtn;

    // Hidden from the editor: set by the choice screen.
    public GameObject? selectedObj;
    public AnimationPlayer? selectAnim;
    public bool ok;
    public float startPosYCement;
    public float startPosYWater;
    public bool tap;
    public bool alredy;
    public bool filling;
    public bool shaked;

    // Only the name "Cement" is cement; anything else pours as water.
    private bool IsCement => selectedObj != null && string.Equals(selectedObj.Name, "Cement", StringComparison.Ordinal);

    private ParticleEffect[] Particles => IsCement ? LevelController.mc_this.cementParticles : LevelController.mc_this.waterParticles;

    private AnimationPlayer PourAnim => (IsCement ? LevelController.mc_this.cementAnim : LevelController.mc_this.waterAnim)!;

    private string PourClip => IsCement ? "Cement" : "Water";

    private float RestY => IsCement ? startPosYCement : startPosYWater;

    protected override void OnEnable()
    {
        progressBar!.Value = 0f;
        FillImg!.Color = Color.Red;
        ok = false;
        tap = false;
        alredy = false;
        filling = false;
        shaked = false;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (tap) return;
        StopRoutine("MoveToStart");
        var particles = Particles;
        for (int i = 0; i < particles.Length; i++) particles[i].Play();
        var anim = PourAnim;
        anim.Play(PourClip);
        anim[PourClip].Speed = 0f;
        StartRoutine("WaitEndAnim", waitEndAnim.Next(this));
        tap = true;
    }

    private readonly RoutinePool<TouchAndHold, WaitEndAnimBody> waitEndAnim = new();
    private readonly RoutinePool<TouchAndHold, FillingBody> fillingBody = new();
    private readonly RoutinePool<TouchAndHold, ShakeBody> shake = new();
    private readonly RoutinePool<TouchAndHold, WaintUpBody> waintUp = new();
    private readonly RoutinePool<TouchAndHold, MoveToStartBody> moveToStart = new(2);

    // The container's clip names, made once per name rather than at every pour.
    private static string ClipOf(GameObject container, string suffix) => ClipNames.Of(container.Name, suffix);

    // Every 0.1 s until the container's Ok event: then the pour begins.
    private sealed class WaitEndAnimBody : RoutineBody<TouchAndHold>
    {
        protected override bool Resume(ref int step, out Wait wait)
        {
            var c = Owner;
            wait = Wait.Seconds(0.1f);
            if (!c.ok) return true;
            c.selectAnim!.Play(ClipOf(c.selectedObj!, "Hold"));
            c.StartRoutine("Filling", c.fillingBody.Next(c));
            c.StartRoutine("Shake", c.shake.Next(c));
            c.StartRoutine("WaintUp", c.waintUp.Next(c));
            SoundController.mc_this.PlaySound(c.IsCement ? SoundController.typeSound.CementPouring : SoundController.typeSound.WaterPouring);
            return false;
        }
    }

    // After 0.6 s, every 0.01 s the bar fills and the pour clip follows it, until it is full.
    private sealed class FillingBody : RoutineBody<TouchAndHold>
    {
        private int n;
        private Slider bar = null!;
        private AnimationState state = null!;

        protected override bool Resume(ref int step, out Wait wait)
        {
            var c = Owner;
            switch (step)
            {
                case 0:
                    step = 1;
                    wait = Wait.Seconds(0.1f);
                    return true;
                case 1:
                    c.filling = true;
                    n = 0;
                    step = 2;
                    wait = Wait.Seconds(0.5f);
                    return true;
                case 2:
                    bar = c.progressBar!;
                    state = c.PourAnim[c.PourClip];
                    step = 3;
                    break;
            }
            wait = Wait.Seconds(0.01f);
            if (bar.Value >= 1f) return false;
            bar.Value += Time.DeltaTime * c.speedFilling;
            if (bar.Value >= 1f)
            {
                c.Complete();
                return false;
            }
            c.FillImg!.Color = Color.Lerp(Color.Red, Color.Green, bar.Value);
            state.Time = bar.Value < 0.95f ? bar.Value / 0.95f : 1f;
            if (n % 3 == 0) Platform.Haptics.Light();
            n++;
            return true;
        }
    }

    // The bar is full: "WaintUp" keeps watching, and a release during the settle-back starts a second one.
    private void Complete()
    {
        alredy = true;
        selectAnim!.Play(ClipOf(selectedObj!, "HoldUp"));
        StopRoutine("WaitEndAnim");
        SoundController.mc_this.StopSound();
        StopParticles();
        StopRoutine("Shake");
        StartRoutine("MoveToStart", moveToStart.Next(this));
    }

    // From 0.1 s on, every 0.01 s the container swings up and down by shakeRange.
    private sealed class ShakeBody : RoutineBody<TouchAndHold>
    {
        private float y0, t;
        private Transform container = null!;

        protected override bool Resume(ref int step, out Wait wait)
        {
            var c = Owner;
            wait = Wait.Seconds(0.1f);
            if (step == 0)
            {
                step = 1;
                return true;
            }
            if (step == 1)
            {
                step = 2;
                y0 = c.RestY;
                t = 0f;
                container = c.selectedObj!.Transform;
            }
            var at = container.Position;
            var target = new Vector3(at.X, y0 + c.shakeRange / 2f, at.Z);
            container.Position = Vector3.Lerp(at, target, MathX.Clamp01(t));
            t += Time.DeltaTime * c.speedShake;
            if (t >= 0.3f)
            {
                container.Position = target;
                c.shakeRange = -c.shakeRange; // kept: the next pour starts swinging this way
                t = 0f;
            }
            wait = Wait.Seconds(0.01f);
            return true;
        }
    }

    // From 0.2 s on, every 0.25 s: once the pointer is up, the pour stops.
    private sealed class WaintUpBody : RoutineBody<TouchAndHold>
    {
        protected override bool Resume(ref int step, out Wait wait)
        {
            if (step == 0)
            {
                step = 1;
                wait = Wait.Seconds(0.2f);
                return true;
            }
            wait = Wait.Seconds(0.25f);
            if (Pointer.Held || Pointer.PressedThisFrame) return true;
            Owner.Release();
            return false;
        }
    }

    private void Release()
    {
        SoundController.mc_this.StopSound();
        StopRoutine("WaitEndAnim");
        StopParticles();
        StopRoutine("Shake");
        StartRoutine("MoveToStart", moveToStart.Next(this));
        StopRoutine("Filling");
        filling = false;
        shaked = false;
        selectAnim!.Play(ClipOf(selectedObj!, "HoldUp"));
        if (!alredy) tap = false;
    }

    // Every 0.01 s the container settles back to its rest height; once there, a full pour moves on.
    private sealed class MoveToStartBody : RoutineBody<TouchAndHold>
    {
        private float y0, t;
        private Transform container = null!;

        protected override bool Resume(ref int step, out Wait wait)
        {
            var c = Owner;
            if (step == 0)
            {
                step = 1;
                y0 = c.RestY;
                t = 0f;
                container = c.selectedObj!.Transform;
            }
            wait = Wait.Seconds(0.01f);
            var at = container.Position;
            var rest = new Vector3(at.X, y0, at.Z);
            container.Position = Vector3.Lerp(at, rest, MathX.Clamp01(t));
            t += Time.DeltaTime * c.speedShake * 2f;
            if (t < 0.3f) return true;
            at = container.Position;
            container.Position = new Vector3(at.X, y0, at.Z);
            if (c.alredy) c.Next();
            return false;
        }
    }

    /// <summary>The ingredient is in: the container goes down and the choice screen returns.</summary>
    public void Next()
    {
        var particles = Particles;
        selectAnim!.Play(ClipOf(selectedObj!, "Down"));
        CanvasControl.McThis.selectWaterCementUI!.SetActive(true);
        GameObject.SetActive(false);
        for (int i = 0; i < particles.Length; i++) particles[i].GameObject.SetActive(false);
    }

    private void StopParticles()
    {
        var particles = Particles;
        for (int i = 0; i < particles.Length; i++) particles[i].Stop();
    }
}
