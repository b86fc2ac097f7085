using Brickwork.Engine.Animation;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Mortar;

/// <summary>
/// The choice screen: one button per ingredient, each usable once. Choosing raises the container and
/// opens the pouring screen for it; with both in, mixing starts.
/// </summary>
public sealed partial class SelectWaterCement : Component
{
    public Button? cementBTN;
    public Button? waterBTN;

    // Hidden from the editor.
    public bool cementOn;
    public bool waterOn;

    protected override void OnEnable()
    {
        if (cementBTN != null) cementBTN.Interactable = !cementOn;
        if (waterBTN != null) waterBTN.Interactable = !waterOn;
        if (cementOn && waterOn)
        {
            CanvasControl.McThis.rotateUI!.SetActive(true);
            GameObject.SetActive(false);
            LevelController.mc_this.EnableEmoji();
        }
    }

    public void SelectCement()
    {
        cementOn = true;
        var cement = LevelController.mc_this.cementObj!;
        cement.GetComponent<AnimationPlayer>()!.Play("CementUp");
        EnableTouchAndAndHold(cement);
    }

    public void SelectWater()
    {
        waterOn = true;
        var water = LevelController.mc_this.waterObj!;
        water.GetComponent<AnimationPlayer>()!.Play("WaterUp");
        EnableTouchAndAndHold(water);
    }

    /// <summary>Opens the pouring screen (its enable step resets it) for container <paramref name="obj"/>.</summary>
    public void EnableTouchAndAndHold(GameObject obj)
    {
        var screen = CanvasControl.McThis.touchEndHoldUI!;
        screen.SetActive(true);
        var pour = screen.GetComponent<TouchAndHold>()!;
        pour.selectedObj = obj;
        pour.selectAnim = obj.GetComponent<AnimationPlayer>();
        GameObject.SetActive(false);
    }
}
