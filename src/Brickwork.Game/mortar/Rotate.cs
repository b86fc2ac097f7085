using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Input;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;
using Brickwork.Engine.Ui;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Interface;

namespace Brickwork.Game.Mortar;

/// <summary>
/// The mixing screen: while the player stirs the stick around the bucket, every sample in which the
/// stick moved across the ground adds progress; when the bar is full the stick leaves and the trowel
/// comes in.
/// </summary>
public sealed class Rotate : Component, IPointerDownHandler
{
    public float speedFilling;
    public Slider? progressBar;
    public Image? FillImg;
    public GameObject? nextBTN;
    public AnimationPlayer? palkaAnim;
    public AnimationPlayer? finalCement;
    public AnimationPlayer? waterAnim;
    public float filling;
    public bool tap;
    public int count;

    // The screen's component is created when mixing first opens: that is the stage's start.
    protected override void Awake()
    {
        var level = LevelController.mc_this;
        finalCement = level.finalCementAnim;
        waterAnim = level.waterAnim;
        palkaAnim = level.palka!.GetComponent<AnimationPlayer>();
        palkaAnim!.Play();
        FillImg!.Color = Color.Red;
        progressBar!.Value = 0f;
        CameraMoveController.mc_this.StartMoveTo(CameraMoveController.mc_this.vedro!);
    }

    public void OnPointerDown(PointerEventData e)
    {
        StartRoutine("WaintUp", waintUp.Next(this));
        StartRoutine("WaitMouseUp", waitMouseUp.Next(this));
        finalCement!.Play("Final_Cement");
        waterAnim!.Play("Water_Down");
        finalCement["Final_Cement"].Speed = 0f;
        waterAnim["Water_Down"].Speed = 0f;
        SoundController.mc_this.PlaySound(SoundController.typeSound.Mixing);
    }

    private readonly RoutinePool<Rotate, WaintUpBody> waintUp = new();
    private readonly RoutinePool<Rotate, WaitMouseUpBody> waitMouseUp = new();

    // The first press waits for the stick's clip to end; then, while held, every 0.01 s of stirring fills the bar.
    private sealed class WaintUpBody : RoutineBody<Rotate>
    {
        private GameObject palka = null!;
        private Vector3 p;

        protected override bool Resume(ref int step, out Wait wait)
        {
            var c = Owner;
            wait = Wait.Seconds(0.1f);
            if (step <= 1)
            {
                if ((step == 1 || !c.tap) && c.palkaAnim!.IsPlaying())
                {
                    step = 1;
                    return true;
                }
                step = 2;
                SoundController.mc_this.StopSound();
                c.tap = true;
                c.palkaAnim!.Play("Rolling");
                c.palkaAnim["Rolling"].Speed = 1f;
                palka = LevelController.mc_this.palka!;
                palka.GetComponent<DragObject>()!.IsWork = true;
                p = palka.Transform.Position;
            }
            else
            {
                var now = palka.Transform.Position;
                // Only motion across the ground stirs; lifting the stick does not.
                if (now.X != p.X || now.Z != p.Z)
                {
                    c.filling += c.speedFilling;
                    c.UpdateProgress();
                    p = palka.Transform.Position;
                }
                if (c.count % 2 == 0) Platform.Haptics.Light();
                c.count++;
            }
            wait = Wait.Seconds(0.01f);
            if (Pointer.Held) return true;
            c.palkaAnim!["Rolling"].Speed = 0f;
            return false;
        }
    }

    // Every 0.1 s: once the pointer is up, the stirring sound stops.
    private sealed class WaitMouseUpBody : RoutineBody<Rotate>
    {
        protected override bool Resume(ref int step, out Wait wait)
        {
            wait = Wait.Seconds(0.1f);
            if (Pointer.Held || Pointer.PressedThisFrame) return true;
            SoundController.mc_this.StopSound();
            return false;
        }
    }

    public void UpdateProgress()
    {
        finalCement!["Final_Cement"].Time = filling;
        waterAnim!["Water_Down"].Time = filling;
        progressBar!.Value = filling;
        FillImg!.Color = Color.Lerp(Color.Red, Color.Green, progressBar.Value);
        if (progressBar.Value == 1f)
        {
            Next();
            StopAllRoutines();
            SoundController.mc_this.StopSound();
        }
    }

    /// <summary>Mixing is done: the stick leaves, the trowel comes in.</summary>
    public void Next()
    {
        palkaAnim!.Play("Out");
        LevelController.mc_this.masterokObj!.GetComponent<AnimationPlayer>()!.Play();
        LevelController.mc_this.EnableEmoji();
        GameObject.SetActive(false);
    }
}
