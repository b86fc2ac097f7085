using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Interface;

/// <summary>
/// Level content over the stages that have no screen of their own to say what to do: while the
/// trowel waits at the wall with marks to go over, <see cref="Marks"/> shows; while a brick is handed
/// out or waits to be dragged onto its ghost, <see cref="Lay"/>. Both sit where the other stages'
/// prompts sit, under the wall, and only while the in-game panel is up. Runs after the frame's stage
/// logic, so a prompt follows the stage it names in the same frame.
/// </summary>
public sealed partial class StagePrompts : Component
{
    public GameObject? Marks;
    public GameObject? Lay;

    /// <summary>The marks' prompt's text, which names the marks' colour.</summary>
    public Brickwork.Engine.Ui.Text? MarksLabel;

    private DragObject? trowel;
    private ShownAny marks, ghosts;

    protected override void LateUpdate()
    {
        var canvas = CanvasControl.McThis;
        var bricks = BrikController.mc_this;
        bool playing = canvas._panelInGame!.ActiveInHierarchy;
        trowel ??= LevelController.mc_this.masterokObj!.GetComponent<DragObject>();
        Show(Marks!, playing && trowel!.IsWork && marks.Of(bricks.phantomMasterok, World));
        if (MarksLabel != null && Marks!.ActiveSelf)
        {
            var text = UiText.Get(AccessOptions.ColourBlind ? TextKeys.StageMarksColourBlind : TextKeys.StageMarks);
            if (!ReferenceEquals(MarksLabel.Value, text)) MarksLabel.Value = text;
        }
        Show(Lay!, playing && (canvas.selectBrickUI!.ActiveInHierarchy || ghosts.Of(bricks.phantombriks, World)));
    }

    /// <summary>Whether any object of a list shows, looked over again only when something was shown or hidden since.</summary>
    private struct ShownAny
    {
        private List<GameObject>? list;
        private int count;
        private int version;
        private bool any;

        public bool Of(List<GameObject> objects, Brickwork.Engine.World world)
        {
            if (objects == list && objects.Count == count && world.ActivationVersion == version) return any;
            (list, count, version) = (objects, objects.Count, world.ActivationVersion);
            any = AnyShown(objects);
            return any;
        }
    }

    private static void Show(GameObject prompt, bool on)
    {
        if (prompt.ActiveSelf != on) prompt.SetActive(on);
    }

    private static bool AnyShown(List<GameObject> objects)
    {
        for (int i = 0; i < objects.Count; i++) if (objects[i].ActiveInHierarchy) return true;
        return false;
    }
}
