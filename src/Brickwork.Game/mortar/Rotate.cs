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
public sealed partial class Rotate : Component, IPointerDownHandler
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
        StartRoutine("WaintUp", WaintUp());
        StartRoutine("WaitMouseUp", WaitMouseUp());
        finalCement!.Play("Final_Cement");
        waterAnim!.Play("Water_Down");
        finalCement["Final_Cement"].Speed = 0f;
        waterAnim["Water_Down"].Speed = 0f;
        SoundController.mc_this.PlaySound(SoundController.typeSound.Mixing);
    }

    private IEnumerator<Wait> WaintUp()
    {
        // 1. The first press waits, every 0.1 s, for the stick's entrance to end.
        if (!tap)
        {
            while (palkaAnim!.IsPlaying()) yield return Wait.Seconds(0.1f);
        }
        // 2. Stirring begins: the stick rolls and can be dragged, from where it stands.
        SoundController.mc_this.StopSound();
        tap = true;
        palkaAnim!.Play("Rolling");
        palkaAnim["Rolling"].Speed = 1f;
        var palka = LevelController.mc_this.palka!;
        palka.GetComponent<DragObject>()!.IsWork = true;
        var p = palka.Transform.Position;
        // 3. While held, every 0.01 s of stirring fills the bar.
        while (Pointer.Held)
        {
            yield return Wait.Seconds(0.01f);
            var now = palka.Transform.Position;
            // Only motion across the ground stirs; lifting the stick does not.
            if (now.X != p.X || now.Z != p.Z)
            {
                filling += speedFilling;
                UpdateProgress();
                p = palka.Transform.Position;
            }
            if (count % 2 == 0) Platform.Haptics.Light();
            count++;
        }
        // 4. Released: the stick stops rolling (and stays draggable).
        palkaAnim!["Rolling"].Speed = 0f;
    }

    private static IEnumerator<Wait> WaitMouseUp()
    {
        // 1.–2. Every 0.1 s until the pointer is up; then the stirring sound stops.
        while (Pointer.Held || Pointer.PressedThisFrame) yield return Wait.Seconds(0.1f);
        SoundController.mc_this.StopSound();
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
