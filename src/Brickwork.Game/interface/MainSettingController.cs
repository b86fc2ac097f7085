using Brickwork.Engine.Animation;
using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Interface;

/// <summary>The settings button: opens and closes the drop-down through its animator.</summary>
public sealed class MainSettingController : Component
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
}
