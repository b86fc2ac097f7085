using Brickwork.Engine.Animation;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;
using Brickwork.Game.Flow;
using Brickwork.Game.Interface;

namespace Brickwork.Game.Bricklaying;

/// <summary>
/// The bricklaying half of every course: shows the course's trowel marks, turns each touch of a mark
/// into a mortar drop, hands the bricks out one by one, glides each released brick onto its place,
/// counts laid and hammered bricks and decides when a course or the level is done. One per level
/// scene, reached through <see cref="mc_this"/>.
/// </summary>
public sealed partial class BrikController : Component
{
    /// <summary>The step that runs when a glide ends (or when a relay's end event runs it at once).</summary>
    public delegate void EndMove();

    /// <summary>The one of the world that is stepping (a slot of that world; see <see cref="Singleton{T}"/>).</summary>
    public static BrikController mc_this
    {
        get => Singleton<BrikController>.Get()!;
        set => Singleton<BrikController>.Set(value);
    }

    public float moveObj = 2f;
    public List<GameObject> briks = new();
    public List<GameObject> phantombriks = new();
    public List<GameObject> positionsBriks = new();
    public List<GameObject> phantomMasterok = new();
    public List<GameObject> dropedCementPosition = new();
    public List<GameObject> masterokForCement = new();
    public List<int> countBrickAndCementForStep = new();

    // Hidden from the editor: bricks not yet released onto their places.
    public int countBriks;
    public int countCementPlaec;
    public EndMove? endmove;
    private EndMove? move;

    // The pending steps, made with the component so that handing them on allocates nothing in play.
    internal readonly EndMove DropMasterokCall, DropBrickInPhantomBrickCall, ActiveDragBrickCall, PLaySoundCall;

    public BrikController()
    {
        DropMasterokCall = DropMasterok;
        DropBrickInPhantomBrickCall = DropBrickInPhantomBrick;
        ActiveDragBrickCall = ActiveDragBrick;
        PLaySoundCall = PLaySound;
    }
    public string nameCollizion = "";
    public int id;
    public List<SkinnedMeshRenderer> cements = new(3); // a course's strips, three at most
    public List<bool> LookX = new();

    // Hidden from the editor: courses started.
    public int numStep;
    private int count;
    private int countPlaecBrick;
    private int rightBricks;

    /// <summary>Bricks fully hammered in the level.</summary>
    internal int HammeredBricks => rightBricks;

    // The brick in play: the next to hand out, or the one being laid until it is released.
    private int CurrentBrick => LevelController.mc_this.countBricks - countBriks;

    protected override void Awake()
    {
        mc_this = this;
        for (int i = 0; i < phantombriks.Count; i++) phantombriks[i].SetActive(false);
    }

    protected override void Start()
    {
        LevelController.mc_this.countBricks = briks.Count;
        numStep = 0;
        countBriks = briks.Count;
    }

    /// <summary>The trowel has arrived at the wall: show the marks of the next course.</summary>
    public void ActivePhantomMasterok()
    {
        countCementPlaec = 0;
        int b = CurrentBrick;
        int end = b + countBrickAndCementForStep[numStep];
        for (int i = b; i < end; i++)
        {
            if (i < phantomMasterok.Count)
            {
                phantomMasterok[i].SetActive(true);
                countCementPlaec++;
            }
        }
        numStep++;
    }

    /// <summary>A relay touched its target: hide the touched mark and run the pending step now.</summary>
    public void MoveMasterokInPhantomMasterok()
    {
        for (int i = 0; i < phantomMasterok.Count; i++)
        {
            if (string.Equals(phantomMasterok[i].Name, nameCollizion, StringComparison.Ordinal))
            {
                id = i;
                break;
            }
        }
        phantomMasterok[id].SetActive(false);
        if (endmove != null)
        {
            endmove();
            endmove = null;
        }
    }

    /// <summary>Glides the trowel onto the mark of the brick in play; the glide's end runs the pending step.</summary>
    public void MoveBrickInPhantomBrick()
    {
        StartMoveObj(LevelController.mc_this.masterokObj!, phantomMasterok[CurrentBrick]);
    }

    /// <summary>Hands the next brick out: it glides to its presentation pose and can be touched.</summary>
    public GameObject MoveBrickInPosBrick()
    {
        int b = CurrentBrick;
        StartMoveObj(briks[b], positionsBriks[b]);
        briks[b].GetComponent<BoxCollider>()!.Enabled = true;
        return briks[b];
    }

    /// <summary>Drops the next mortar portion from the trowel onto the touched mark's landing pose.</summary>
    public void DropMasterok()
    {
        LevelController.mc_this.parentCement!.GetComponent<AnimationPlayer>()!.Play(DropClip(count));
        LevelController.mc_this.StartDropCementInPlace();
        count++;
    }

    /// <summary>The handed-out brick has arrived at its presentation pose and may be dragged.</summary>
    public void ActiveDragBrick()
    {
        int b = CurrentBrick;
        if (Platform.Prefs.GetInt(PrefKeys.NumLevel, 0) == 1) CanvasControl.McThis.tutorialDrag!.SetActive(true);
        briks[b].GetComponent<DragObject>()!.IsWork = true;
        briks[b].GetComponent<BoxCollider>()!.Enabled = true;
        phantombriks[b].SetActive(true);
    }

    /// <summary>The dragged brick reached a target: it glides onto its place; the next brick or the hammer follows.</summary>
    public void DropBrickInPhantomBrick()
    {
        PLaySound();
        int b = CurrentBrick;
        phantombriks[b].SetActive(false);
        endmove = PLaySoundCall;
        StartMoveObj(briks[b], phantombriks[b]);
        countBriks--;
        countPlaecBrick++;
        if (countPlaecBrick == countBrickAndCementForStep[numStep - 1])
        {
            CanvasControl.McThis.hitBrickUI!.SetActive(true);
            var anchor = CameraMoveController.mc_this.HitBrikAnchor(numStep);
            if (anchor != null) CameraMoveController.mc_this.StartMoveTo(anchor);
        }
        else
        {
            // Reopening the brick-pick screen hands out the next brick.
            CanvasControl.McThis.selectBrickUI!.SetActive(false);
            CanvasControl.McThis.selectBrickUI.SetActive(true);
        }
    }

    public void PLaySound() => SoundController.mc_this.PlaySound(SoundController.typeSound.BrickPaste);

    /// <summary>A brick has had its last blow. True while another brick of the course waits for the hammer.</summary>
    public bool NextBrick()
    {
        rightBricks++;
        var level = LevelController.mc_this;
        if (rightBricks == level.countBricks)
        {
            LevelManager.McThis.LevelWin();
            if (CameraMoveController.mc_this.final != null) CameraMoveController.mc_this.StartMoveTo(CameraMoveController.mc_this.final);
            level.finalAnim?.Play();
            level.finalConfeti?.Play();
            return false;
        }
        int s = 0;
        for (int i = 0; i < numStep; i++) s += countBrickAndCementForStep[i];
        if (rightBricks != s) return true;

        CanvasControl.McThis.giveCementUI!.SetActive(true);
        if (CameraMoveController.mc_this.vedro != null) CameraMoveController.mc_this.StartMoveTo(CameraMoveController.mc_this.vedro);
        level.count = 0;
        count = 0;
        countPlaecBrick = 0;
        cements.Clear();
        return false;
    }

    private void StartMoveObj(GameObject obj, GameObject target) => StartRoutine("MoveObj", MoveObj(obj, target));

    /// <summary>
    /// Glide of <paramref name="obj"/> onto the pose <paramref name="target"/> has now. Progress grows
    /// twice a pass (the rotation leads the position by half a pass); the first glide to end runs the
    /// pending step it claimed.
    /// </summary>
    private IEnumerator<Wait> MoveObj(GameObject obj, GameObject target)
    {
        // 1. The glide claims the pending step.
        move = endmove;
        // 2. Where it starts, and the target's pose now (later moves of the target are not followed).
        var moving = obj.Transform;
        var p0 = moving.Position;
        var r0 = moving.Rotation;
        var p1 = target.Transform.Position;
        var r1 = target.Transform.Rotation;
        // 3. From no progress.
        float t = 0f;
        // 4. Every 0.01 s: position, progress, rotation, progress, until the progress reaches 1.
        while (true)
        {
            moving.Position = p0 + (p1 - p0) * MathX.Clamp01(t);
            t += Time.DeltaTime * moveObj;
            moving.Rotation = MathX.Nlerp(r0, r1, t);
            t += Time.DeltaTime * moveObj;
            if (t >= 1f) break;
            yield return Wait.Seconds(0.01f);
        }
        // 5. On the target exactly.
        moving.SetPositionAndRotation(p1, r1);
        // 6. The claimed step, once.
        if (move != null)
        {
            move();
            move = null;
        }
        // 7. Whatever the step did to the glided object, it ends on the target.
        moving.SetPositionAndRotation(p1, r1);
    }

    // The drop clips of the mortar holder, one per portion of a trowel load.
    private static readonly string[] DropClips = { "Drop0Cement", "Drop1Cement", "Drop2Cement" };

    internal static string DropClip(int n) => n >= 0 && n < DropClips.Length ? DropClips[n] : "Drop" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "Cement";
}
