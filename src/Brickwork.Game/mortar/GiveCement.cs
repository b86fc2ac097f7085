using Brickwork.Engine.Animation;
using Brickwork.Engine.Input;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;
using Brickwork.Engine.Ui;
using Brickwork.Game.Bricklaying;

namespace Brickwork.Game.Mortar;

/// <summary>
/// The trowel-loading screen: the scooping clip Give0 plays only while the pointer is held (and up to
/// one 0.1 s check after). Its events put the portions on the trowel and send it to the wall.
/// </summary>
public sealed partial class GiveCement : Component, IPointerDownHandler
{
    public float speedMove;

    // Hidden from the editor.
    public AnimationPlayer? masterokAnim;

    private const string GiveClip = "Give0";

    protected override void Awake() => masterokAnim = LevelController.mc_this.masterokObj!.GetComponent<AnimationPlayer>();

    protected override void OnEnable()
    {
        var level = LevelController.mc_this;
        level.masterokObj!.SetActive(true);
        var holder = level.parentCement!;
        holder.Parent!.SetActive(true);
        for (int i = 0; i < holder.ChildCount; i++) holder.GetChild(i).SetActive(false);
        masterokAnim!.Play(GiveClip);
        masterokAnim[GiveClip].Speed = 0f;
    }

    public void OnPointerDown(PointerEventData e)
    {
        masterokAnim![GiveClip].Speed = speedMove;
        StartRoutine("WaintUp", WaintUp());
    }

    private IEnumerator<Wait> WaintUp()
    {
        // 1. While held, look again every 0.1 s.
        while (Pointer.Held) yield return Wait.Seconds(0.1f);
        // 2. Then the clip stops where it is.
        masterokAnim![GiveClip].Speed = 0f;
    }
}
