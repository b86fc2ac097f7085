using Brickwork.Engine.Animation;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Flow;
using Brickwork.Game.Interface;
using Brickwork.Game.Mortar;

namespace Brickwork.Game.Bricklaying;

/// <summary>
/// Takes the events that the stage clips raise (the trowel, the mortar holder, the bricks and their
/// hammers, the containers) and forwards each to the stage it ends or starts.
/// </summary>
public sealed partial class AnimationController : Component, IAnimationEvents
{
    /// <summary><see cref="PoofParticle"/> events received; nothing reads it.</summary>
    public int count;

    public void RegisterAnimationEvents(AnimationEventTable table)
    {
        table.Add(nameof(MasterokEndStart), MasterokEndStart);
        table.Add(nameof(InstCement), InstCement);
        table.Add(nameof(MasterokEndGive), MasterokEndGive);
        table.Add(nameof(MasterokEndMoveToWall), MasterokEndMoveToWall);
        table.Add(nameof(EndDrop), EndDrop);
        table.Add(nameof(DropCement), DropCement);
        table.Add(nameof(EndHitBrick), EndHitBrick);
        table.Add(nameof(HapticHitBrick), HapticHitBrick);
        table.Add(nameof(PlaySoindHitBrick), PlaySoindHitBrick);
        table.Add(nameof(PoofParticle), PoofParticle);
        table.Add(nameof(Ok), Ok);
    }

    /// <summary>The trowel has come in: loading of the first course begins.</summary>
    public void MasterokEndStart() => CanvasControl.McThis.giveCementUI!.SetActive(true);

    /// <summary>The scoop has reached the mortar: three portions sit on the trowel.</summary>
    public void InstCement()
    {
        var level = LevelController.mc_this;
        var holder = level.parentCement!;
        holder.GetChild(0).SetActive(true);
        holder.GetChild(1).SetActive(true);
        holder.GetChild(2).SetActive(true);
        level.selectedCement = holder.GetChild(0);
        SoundController.mc_this.PlaySound(SoundController.typeSound.GetCement);
    }

    /// <summary>The trowel is loaded: it travels to the course about to be laid.</summary>
    public void MasterokEndGive()
    {
        CanvasControl.McThis.giveCementUI!.SetActive(false);
        int numStep = BrikController.mc_this.numStep;
        var anchor = CameraMoveController.mc_this.WallAnchor(numStep + 1);
        if (numStep >= 0 && numStep <= 5 && anchor != null) CameraMoveController.mc_this.StartMoveTo(anchor);
        GetComponent<AnimationPlayer>()!.Play(MoveToWallClip(numStep));
    }

    /// <summary>The trowel is at the wall: it may be dragged over the course's marks.</summary>
    public void MasterokEndMoveToWall()
    {
        GetComponent<BoxCollider>()!.Enabled = true;
        GetComponent<DragObject>()!.IsWork = true;
        if (Platform.Prefs.GetInt(PrefKeys.NumLevel, 0) == 1) CanvasControl.McThis.tutorialDrag!.SetActive(true);
        BrikController.mc_this.ActivePhantomMasterok();
    }

    /// <summary>A drop clip ended; after the course's last one the spreading stage opens.</summary>
    public void EndDrop()
    {
        var bricks = BrikController.mc_this;
        bricks.countCementPlaec--;
        if (bricks.countCementPlaec != 0) return;
        var anchor = CameraMoveController.mc_this.CementAnchor(bricks.numStep);
        if (anchor != null) CameraMoveController.mc_this.StartMoveTo(anchor);
        CanvasControl.McThis.dropcementUI!.SetActive(true);
        GameObject.Parent!.SetActive(false);
    }

    public void DropCement() => LevelController.mc_this.StartDropCementInPlace();

    public void EndHitBrick() => HitBrick.mc_this.Restore();

    public void HapticHitBrick() => Platform.Haptics.Light();

    public void PlaySoindHitBrick() => SoundController.mc_this.PlaySound(SoundController.typeSound.BricksKnocking);

    /// <summary>Shows the puff under this object (the first child of its first child).</summary>
    public void PoofParticle()
    {
        GameObject.GetChild(0).GetChild(0).SetActive(true);
        count++;
    }

    /// <summary>A container has risen: pouring may begin.</summary>
    public void Ok() => CanvasControl.McThis.touchEndHoldUI!.GetComponent<TouchAndHold>()!.ok = true;

    // Every course a level may have, named once rather than at each flight to the wall.
    private static readonly string[] MoveToWallClips = MakeMoveToWallClips();

    private static string[] MakeMoveToWallClips()
    {
        var names = new string[Content.Levels.LevelDescriptionCheck.MaxCourses];
        for (int i = 0; i < names.Length; i++) names[i] = "MoveToWall" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }

    internal static string MoveToWallClip(int n) => n >= 0 && n < MoveToWallClips.Length ? MoveToWallClips[n] : "MoveToWall" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
