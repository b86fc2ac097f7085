using Brickwork.Engine.Animation;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Levels;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// Everything of a built level scene that the stage components are given: each field is named after
/// the component field it feeds (<c>BrikController</c>, <c>LevelController</c>,
/// <c>CameraMoveController</c>, the stage screens' components, <c>DragObject</c>). Per-brick lists
/// share the brick index (laying order: course by course, left to right). Made by
/// <see cref="LevelStageBuilder"/>, which builds the objects; nothing here runs.
/// </summary>
public sealed class LevelStage
{
    /// <summary>The description the stage was built from.</summary>
    public required LevelDescription Description;

    /// <summary>The scene's main camera (the one the stage camera moves).</summary>
    public required Camera Camera;

    // ---- BrikController ----

    /// <summary><c>BrikController.moveObj</c>: speed factor of the glides.</summary>
    public required float moveObj;

    /// <summary>The bricks in laying order. Each: a box collider (off until handed out), child 0 the relay (tagged "Brick"), child 1 the hammer, child 2 its dust; an animation player with "Move"0–2.</summary>
    public required List<GameObject> briks;

    /// <summary>Phantom brick per brick (ghost at its place, hidden), with a child "Target" tagged "ColisionDetect".</summary>
    public required List<GameObject> phantombriks;

    /// <summary>Presentation pose per brick: where it glides when handed out (in front of and above its place).</summary>
    public required List<GameObject> positionsBriks;

    /// <summary>Trowel mark per brick ("Mark"b, unique names, hidden), with a child "Target" tagged "ColisionDetect"; later the strip's green zone.</summary>
    public required List<GameObject> phantomMasterok;

    /// <summary>Landing pose of the mortar strip dropped at each mark (the middle of the brick's bed).</summary>
    public required List<GameObject> dropedCementPosition;

    /// <summary>The spreading trowels; element 0 is the one every strip drives (shown only while the spreading screen is open).</summary>
    public required List<GameObject> masterokForCement;

    /// <summary>Bricks per course, in building order (1 to 3 each).</summary>
    public required List<int> countBrickAndCementForStep;

    /// <summary>Swipe axis of each mark's strip: true = horizontal screen axis.</summary>
    public required List<bool> LookX;

    // ---- LevelController ----

    /// <summary>The cement sack, named "Cement"; its player has CementUp (raises <c>Ok</c> at its end), CementHold, CementHoldUp, CementDown.</summary>
    public required GameObject cementObj;

    /// <summary>The water can, named "Water"; its player has WaterUp (raises <c>Ok</c> at its end), WaterHold, WaterHoldUp, WaterDown.</summary>
    public required GameObject waterObj;

    /// <summary>The stirring stick: default entrance clip, "Rolling", "Out"; a box collider for the drag.</summary>
    public required GameObject palka;

    /// <summary>The trowel: default entrance (raises <c>MasterokEndStart</c>), "Give0" (<c>InstCement</c>, then <c>MasterokEndGive</c> at its end), "MoveToWall"k per course (<c>MasterokEndMoveToWall</c> at its end); a box collider (off until it reaches the wall); child 1 its relay.</summary>
    public required GameObject masterokObj;

    /// <summary>The bucket's water level: clips "Water" (pouring) and "Water_Down" (mixing).</summary>
    public required AnimationPlayer waterAnim;

    /// <summary>The bucket's cement heap: clip "Cement" (pouring).</summary>
    public required AnimationPlayer cementAnim;

    /// <summary>The bucket: clip "Final_Cement" (the mortar rising as it is stirred).</summary>
    public required AnimationPlayer finalCementAnim;

    /// <summary>The water can's stream.</summary>
    public required ParticleEffect[] waterParticles;

    /// <summary>The sack's cement dust.</summary>
    public required ParticleEffect[] cementParticles;

    /// <summary>The crumbs that fall from the trowel at each drop (no logic reads it).</summary>
    public required GameObject particlePoof;

    /// <summary>The emoji bursts to choose from; each entry's effects make one burst (<c>EmojiStruct.particles</c>).</summary>
    public required ParticleEffect[][] emojis;

    /// <summary>Confetti over the wall at the win.</summary>
    public required ParticleEffect finalConfeti;

    /// <summary>The celebration cup; its default clip plays only when the game plays it.</summary>
    public required AnimationPlayer finalAnim;

    /// <summary>The mortar holder on the trowel: children 0–2 the portions (skinned meshes with blend shapes 0, 1, 2, a box collider off, hidden); its player has "Drop"0–2"Cement" (each raises <c>EndDrop</c> once, at its end). Its parent is the trowel's "Load".</summary>
    public required GameObject parentCement;

    /// <summary>The relay child of the trowel (tagged "Masterok"); its <c>CollisionDetect.eventEnd</c> is bound to <c>MoveMasterokInPhantomMasterok</c>.</summary>
    public required GameObject masterokRelay;

    /// <summary>The hammer (child 1) of each brick: clips "HitBrick"0–2, which raise the blow events; it carries the receiver of those events.</summary>
    public required List<GameObject> hammers;

    // ---- CameraMoveController ----

    /// <summary>Camera speed by progress.</summary>
    public required AnimationCurve speedCurve;

    /// <summary>The first view, where the camera stands when the level opens (the choice and the pouring).</summary>
    public required GameObject start;

    /// <summary>The menu's view, before the level starts.</summary>
    public required GameObject menu;

    /// <summary>The bucket view.</summary>
    public required GameObject vedro;

    /// <summary>wall1…wall6 (index 0 is wall1): the trowel's travel to each course and its drops.</summary>
    public required GameObject[] wall;

    /// <summary>cement1…cement6: spreading each course.</summary>
    public required GameObject[] cement;

    /// <summary>brick1…brick6: picking and laying each course's bricks.</summary>
    public required GameObject[] brick;

    /// <summary>hitBrik1…hitBrik6: hammering each course.</summary>
    public required GameObject[] hitBrik;

    /// <summary>The finished wall.</summary>
    public required GameObject final;

    // ---- stage screens ----

    /// <summary>The level canvas's root component, holding the eight stage screens (<c>selectWaterCementUI</c> … <c>tutorialDrag</c>) the components go on.</summary>
    public required CanvasControl canvas;

    /// <summary><c>SelectWaterCement.cementBTN</c> / <c>waterBTN</c>: the two ingredient buttons (no click bound yet).</summary>
    public required Button cementBTN;
    public required Button waterBTN;

    /// <summary><c>TouchAndHold</c>: fill rate, shake speed and height, the two resting heights, its bar, the bar's fill and the screen's spare button.</summary>
    public required PouringSettings pouring;
    public required Slider pourProgressBar;
    public required Image pourFillImg;
    public required GameObject pourNextBtn;

    /// <summary><c>Rotate</c>: progress per moving sample, its bar, the bar's fill and the screen's spare button.</summary>
    public required float mixSpeedFilling;
    public required Slider mixProgressBar;
    public required Image mixFillImg;
    public required GameObject mixNextBTN;

    /// <summary><c>GiveCement.speedMove</c>: the scooping clip's speed while held.</summary>
    public required float giveSpeedMove;

    /// <summary><c>MoveMasterok.rangeMasterok</c> and <c>speedMove</c>.</summary>
    public required float rangeMasterok;
    public required float spreadSpeedMove;

    /// <summary>The drag hint's player (its clip plays each time the hint opens, then closes it).</summary>
    public required AnimationPlayer tutorialDragAnim;

    // ---- DragObject values ----

    /// <summary>For the trowel: along the wall at its travel height.</summary>
    public required DragSettings masterokDrag;

    /// <summary>For each brick: in the screen's plane at its presentation depth.</summary>
    public required DragSettings brikDrag;

    /// <summary>For the stick: across the bucket at its height, inside the rim.</summary>
    public required DragSettings palkaDrag;
}
