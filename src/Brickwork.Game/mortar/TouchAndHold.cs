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
public sealed partial class TouchAndHold : Component, IPointerDownHandler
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
        StartRoutine("WaitEndAnim", WaitEndAnim());
        tap = true;
    }

    // The container's clip names, made once per name rather than at every pour.
    private static string ClipOf(GameObject container, string suffix) => ClipNames.Of(container.Name, suffix);

    private IEnumerator<Wait> WaitEndAnim()
    {
        // 1. Until the container has risen, look again every 0.1 s (already risen: on at once, inside the press).
        while (!ok) yield return Wait.Seconds(0.1f);
        // 2. The hold clip.
        selectAnim!.Play(ClipOf(selectedObj!, "Hold"));
        // 3. The pour's three tasks.
        StartRoutine("Filling", Filling());
        StartRoutine("Shake", Shake());
        StartRoutine("WaintUp", WaintUp());
        // 4. The pouring sound (it loops).
        SoundController.mc_this.PlaySound(IsCement ? SoundController.typeSound.CementPouring : SoundController.typeSound.WaterPouring);
    }

    private IEnumerator<Wait> Filling()
    {
        // 1. The first 0.6 s of a pour add nothing.
        yield return Wait.Seconds(0.1f);
        filling = true;
        int n = 0;
        yield return Wait.Seconds(0.5f);
        var bar = progressBar!;
        var state = PourAnim[PourClip];
        // 2. Every 0.01 s the bar fills, and the pour clip follows it, until it is full.
        while (bar.Value < 1f)
        {
            bar.Value += Time.DeltaTime * speedFilling;
            if (bar.Value >= 1f)
            {
                // 3. Full: the completion, and the end.
                Complete();
                yield break;
            }
            FillImg!.Color = Color.Lerp(Color.Red, Color.Green, bar.Value);
            state.Time = bar.Value < 0.95f ? bar.Value / 0.95f : 1f;
            if (n % 3 == 0) Platform.Haptics.Light();
            n++;
            yield return Wait.Seconds(0.01f);
        }
    }

    // Completion. The bar is full: "WaintUp" keeps watching, and a release during the settle-back starts a second one.
    private void Complete()
    {
        alredy = true;
        selectAnim!.Play(ClipOf(selectedObj!, "HoldUp"));
        StopRoutine("WaitEndAnim");
        SoundController.mc_this.StopSound();
        StopParticles();
        StopRoutine("Shake");
        StartRoutine("MoveToStart", MoveToStart());
    }

    private IEnumerator<Wait> Shake()
    {
        // 1. After 0.1 s, the swing starts from the rest height.
        yield return Wait.Seconds(0.1f);
        float y0 = RestY, t = 0f;
        var container = selectedObj!.Transform;
        // 2. Every 0.01 s until stopped, the container swings toward rest ± shakeRange / 2, then snaps there and turns.
        while (true)
        {
            var at = container.Position;
            var target = new Vector3(at.X, y0 + shakeRange / 2f, at.Z);
            container.Position = Vector3.Lerp(at, target, MathX.Clamp01(t));
            t += Time.DeltaTime * speedShake;
            if (t >= 0.3f)
            {
                container.Position = target;
                shakeRange = -shakeRange; // kept: the next pour starts swinging this way
                t = 0f;
            }
            yield return Wait.Seconds(0.01f);
        }
    }

    private IEnumerator<Wait> WaintUp()
    {
        // 1. A release is looked for from 0.2 s on.
        yield return Wait.Seconds(0.2f);
        // 2. Every 0.25 s, until the pointer is up.
        while (Pointer.Held || Pointer.PressedThisFrame) yield return Wait.Seconds(0.25f);
        // 3. The release.
        Release();
    }

    // The pour stops and the container settles back; an unfinished ingredient takes a new press.
    private void Release()
    {
        SoundController.mc_this.StopSound();
        StopRoutine("WaitEndAnim");
        StopParticles();
        StopRoutine("Shake");
        StartRoutine("MoveToStart", MoveToStart());
        StopRoutine("Filling");
        filling = false;
        shaked = false;
        selectAnim!.Play(ClipOf(selectedObj!, "HoldUp"));
        if (!alredy) tap = false;
    }

    private IEnumerator<Wait> MoveToStart()
    {
        // 1. From the rest height of the ingredient, with no first wait.
        float y0 = RestY, t = 0f;
        var container = selectedObj!.Transform;
        // 2. Every 0.01 s the container settles toward its rest height; once there, a full pour moves on.
        while (true)
        {
            var at = container.Position;
            container.Position = Vector3.Lerp(at, new Vector3(at.X, y0, at.Z), MathX.Clamp01(t));
            t += Time.DeltaTime * speedShake * 2f;
            if (t >= 0.3f)
            {
                at = container.Position;
                container.Position = new Vector3(at.X, y0, at.Z);
                if (alredy) Next();
                yield break;
            }
            yield return Wait.Seconds(0.01f);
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
