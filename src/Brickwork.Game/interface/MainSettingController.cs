using Brickwork.Engine.Animation;
using Brickwork.Engine.Input;
using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Interface;

/// <summary>
/// The settings button: opens and closes the drop-down through its animator. A press anywhere outside
/// the button and the drop-down closes an open drop-down, as a desktop menu does (the press still
/// goes on to whatever it landed on).
/// </summary>
public sealed partial class MainSettingController : Component
{
    public Animator? anim;
    public string nameOn = "";
    public string nameOff = "";
    private bool open;

    public void Click()
    {
        anim?.Play(open ? nameOff : nameOn);
        open = !open;
    }

    public bool IsOpen => open;

    protected override void Update()
    {
        if (!open || !Pointer.PressedThisFrame || World.Pointer.PressedByKey) return;
        var hit = World.Ui.Raycast(Pointer.Position);
        for (var go = hit?.GameObject; go != null; go = go.Parent)
        {
            if (go == GameObject) return;
        }
        Click();
    }
}
