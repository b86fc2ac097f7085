using Brickwork.Engine.Animation;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Content.Levels;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// A built level stage as the yard's props and the tests look at it: the stage components the
/// builders filled (their fields are read through, never copied) and the few objects no component
/// field holds. Per-brick lists share the brick index (laying order: course by course, left to
/// right). Made by <see cref="LevelStageBuilder"/>; nothing here runs.
/// </summary>
public sealed class LevelStage
{
    /// <summary>The description the stage was built from.</summary>
    public required LevelDescription Description;

    /// <summary>The scene's main camera (the one the stage camera moves).</summary>
    public required Camera Camera;

    /// <summary>The level canvas's root component, holding the eight stage screens (<c>selectWaterCementUI</c> … <c>tutorialDrag</c>) with their components.</summary>
    public required CanvasControl canvas;

    /// <summary>The roster of the stage objects, as the builders filled it.</summary>
    public required LevelController Roster;

    /// <summary>The laying sequence's component with its brick lists, as the wall builder filled them.</summary>
    public required BrikController Bricks;

    /// <summary>The stage camera with its anchors.</summary>
    public required CameraMoveController Moves;

    /// <summary>wall1…wall6 (index 0 is wall1): the trowel's travel to each course and its drops.</summary>
    public required GameObject[] wall;

    /// <summary>cement1…cement6: spreading each course.</summary>
    public required GameObject[] cement;

    /// <summary>brick1…brick6: picking and laying each course's bricks.</summary>
    public required GameObject[] brick;

    /// <summary>hitBrik1…hitBrik6: hammering each course.</summary>
    public required GameObject[] hitBrik;

    /// <summary>The hammer (child 1) of each brick: clips "HitBrick"0–2, which raise the blow events; it carries the receiver of those events.</summary>
    public required List<GameObject> hammers;

    /// <summary>The relay child of the trowel (tagged "Masterok"); its <c>CollisionDetect.eventEnd</c> is bound to <c>MoveMasterokInPhantomMasterok</c>.</summary>
    public required GameObject masterokRelay;

    /// <summary>The drag hint's player (its clip plays each time the hint opens, then closes it).</summary>
    public required AnimationPlayer tutorialDragAnim;

    // ---- read through to the components ----

    /// <summary>The bricks. Each: a box collider (off until handed out), child 0 the relay (tagged "Brick"), child 1 the hammer, child 2 its dust; an animation player with "Move"0–2.</summary>
    public List<GameObject> briks => Bricks.briks;

    /// <summary>Phantom brick per brick (ghost at its place, hidden), with a child "Target" tagged "ColisionDetect".</summary>
    public List<GameObject> phantombriks => Bricks.phantombriks;

    /// <summary>Presentation pose per brick: where it glides when handed out (in front of and above its place).</summary>
    public List<GameObject> positionsBriks => Bricks.positionsBriks;

    /// <summary>Trowel mark per brick ("Mark"b, unique names, hidden), with a child "Target" tagged "ColisionDetect"; later the strip's green zone.</summary>
    public List<GameObject> phantomMasterok => Bricks.phantomMasterok;

    /// <summary>Landing pose of the mortar strip dropped at each mark (the middle of the brick's bed).</summary>
    public List<GameObject> dropedCementPosition => Bricks.dropedCementPosition;

    /// <summary>The spreading trowels; element 0 is the one every strip drives (shown only while the spreading screen is open).</summary>
    public List<GameObject> masterokForCement => Bricks.masterokForCement;

    /// <summary>Bricks per course, in building order (1 to 3 each).</summary>
    public List<int> countBrickAndCementForStep => Bricks.countBrickAndCementForStep;

    /// <summary>Swipe axis of each mark's strip: true = horizontal screen axis.</summary>
    public List<bool> LookX => Bricks.LookX;

    /// <summary>The cement sack, named "Cement"; its player has CementUp (raises <c>Ok</c> at its end), CementHold, CementHoldUp, CementDown.</summary>
    public GameObject cementObj => Roster.cementObj!;

    /// <summary>The water can, named "Water"; its player has WaterUp (raises <c>Ok</c> at its end), WaterHold, WaterHoldUp, WaterDown.</summary>
    public GameObject waterObj => Roster.waterObj!;

    /// <summary>The stirring stick: default entrance clip, "Rolling", "Out"; a box collider for the drag.</summary>
    public GameObject palka => Roster.palka!;

    /// <summary>The trowel: default entrance (raises <c>MasterokEndStart</c>), "Give0" (<c>InstCement</c>, then <c>MasterokEndGive</c> at its end), "MoveToWall"k per course (<c>MasterokEndMoveToWall</c> at its end); a box collider (off until it reaches the wall); child 1 its relay.</summary>
    public GameObject masterokObj => Roster.masterokObj!;

    /// <summary>The bucket's water level: clips "Water" (pouring) and "Water_Down" (mixing).</summary>
    public AnimationPlayer waterAnim => Roster.waterAnim!;

    /// <summary>The bucket's cement heap: clip "Cement" (pouring).</summary>
    public AnimationPlayer cementAnim => Roster.cementAnim!;

    /// <summary>The bucket: clip "Final_Cement" (the mortar rising as it is stirred).</summary>
    public AnimationPlayer finalCementAnim => Roster.finalCementAnim!;

    /// <summary>The celebration cup; its default clip plays only when the game plays it.</summary>
    public AnimationPlayer finalAnim => Roster.finalAnim!;

    /// <summary>The mortar holder on the trowel: children 0–2 the portions (skinned meshes with blend shapes 0, 1, 2, a box collider off, hidden); its player has "Drop"0–2"Cement" (each raises <c>EndDrop</c> once, at its end). Its parent is the trowel's "Load".</summary>
    public GameObject parentCement => Roster.parentCement!;

    /// <summary>The first view, where the camera stands when the level opens (the choice and the pouring).</summary>
    public GameObject start => Moves.start!;

    /// <summary>The menu's view, before the level starts.</summary>
    public GameObject menu => Moves.menu!;

    /// <summary>The bucket view.</summary>
    public GameObject vedro => Moves.vedro!;

    /// <summary>The finished wall.</summary>
    public GameObject final => Moves.final!;
}
