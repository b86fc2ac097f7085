using Brickwork.Engine.Scenes;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Interface;

/// <summary>
/// Level content: on level 1, opening this stage screen asks for tutorial hint <see cref="x"/>; the
/// screen closing takes the hint down with it (its five seconds would otherwise stand over the next stages).
/// </summary>
internal sealed partial class TutorOnOpen : Component
{
    public int x;

    protected override void OnEnable()
    {
        if (Platform.Prefs.GetInt(PrefKeys.NumLevel, 0) == 1) CanvasControl.McThis.ScTutorial?.ShowTutor(x);
    }

    protected override void OnDisable()
    {
        if (GameObject.IsDestroyed) return;
        var tutorial = CanvasControl.McThis.ScTutorial;
        var hint = x == 1 ? tutorial?._tutor1 : x == 2 ? tutorial?._tutor2 : null;
        if (hint != null && hint.ActiveSelf) hint.SetActive(false);
    }
}
