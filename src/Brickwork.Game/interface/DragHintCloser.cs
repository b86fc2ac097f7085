using Brickwork.Engine.Input;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Interface;

/// <summary>
/// Level content on the level-1 drag hint: the stages only ever open it, so it goes here once the
/// thing it points at has been dragged and let go, or once a stage screen opens or closes — else the
/// hint, opened for the trowel or a brick, would stand over the spreading or hammering that follows.
/// </summary>
internal sealed partial class DragHintCloser : Component
{
    private int screens;
    private bool pressed;

    protected override void OnEnable()
    {
        screens = OpenScreens();
        pressed = false;
    }

    // After the frame's stage logic, so a screen that changed this frame takes the hint with it.
    protected override void LateUpdate()
    {
        if (Pointer.PressedThisFrame) pressed = true;
        bool letGo = pressed && Pointer.ReleasedThisFrame;
        if (letGo || OpenScreens() != screens) GameObject.SetActive(false);
    }

    private static int OpenScreens()
    {
        var c = CanvasControl.McThis;
        int mask = 0;
        if (c.selectWaterCementUI?.ActiveSelf == true) mask |= 1;
        if (c.touchEndHoldUI?.ActiveSelf == true) mask |= 2;
        if (c.rotateUI?.ActiveSelf == true) mask |= 4;
        if (c.giveCementUI?.ActiveSelf == true) mask |= 8;
        if (c.dropcementUI?.ActiveSelf == true) mask |= 16;
        if (c.selectBrickUI?.ActiveSelf == true) mask |= 32;
        if (c.hitBrickUI?.ActiveSelf == true) mask |= 64;
        return mask;
    }
}
