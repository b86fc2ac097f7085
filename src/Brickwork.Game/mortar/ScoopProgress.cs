using Brickwork.Engine.Animation;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Content.Builders;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Interface;

namespace Brickwork.Game.Mortar;

/// <summary>
/// Level content on the trowel-loading screen: its bar shows how far the scoop has come (the time of
/// the trowel's scooping clip over its length, red to green as the pour's bar), so a player who lets go
/// as the mortar shows on the blade sees that the trowel is not full yet; and while the scoop stands
/// half done, the prompt says to keep holding. It reads the clip and changes nothing of it: holding
/// plays the scoop exactly as before. Runs after the frame's animation, so it shows this frame's time.
/// </summary>
public sealed partial class ScoopProgress : Component
{
    private const string GiveClip = TrowelBuilder.GiveClip;

    public Slider? Bar;
    public Image? Fill;
    public Text? Prompt;

    private AnimationPlayer? trowel;

    protected override void OnEnable()
    {
        trowel ??= LevelController.mc_this.masterokObj!.GetComponent<AnimationPlayer>();
        Show(0f, held: false);
    }

    protected override void LateUpdate()
    {
        var scoop = trowel![GiveClip];
        Show(scoop.Length > 0f ? scoop.Time / scoop.Length : 0f, scoop.Speed != 0f);
    }

    private void Show(float done, bool held)
    {
        Bar!.Value = done;
        Fill!.Color = Color.Lerp(Color.Red, Color.Green, Bar.Value);
        // Hold set to click on, click off: the words say to click instead.
        bool click = AccessOptions.HoldToggle;
        Prompt!.Value = UiText.Get(done > 0f && !held
            ? click ? TextKeys.StageKeepScoopingClick : TextKeys.StageKeepScooping
            : click ? TextKeys.StageScoopClick : TextKeys.StageScoop);
    }
}
