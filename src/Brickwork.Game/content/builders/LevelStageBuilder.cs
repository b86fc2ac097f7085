/*
 * Turns a level description into stage objects and returns them as a LevelStage. Build creates the
 * roster, brick and camera-move components empty and hands them to the group builders, which fill
 * them and read what earlier calls left there, so the order of calls matters. The canvas must
 * already exist, since later steps work on its screens.
 */
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Content.Levels;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// Builds the construction stage of a level from its description, group by group. Each builder puts
/// the components on what it makes and gives them their values there, the bricklaying singletons'
/// fields included; the singletons go into the scene last, once their fields are filled.
/// </summary>
internal static class LevelStageBuilder
{
    public static LevelStage Build(LevelDescription level, Camera camera, CanvasControl canvas)
    {
        var layout = new WallLayout(level.Wall);
        var mortarMesh = MortarMesh.Build(level.Wall.BrickLength, level.Wall.BrickDepth, level.Wall.Bed);
        var roster = new LevelController();
        var bricks = new BrikController { moveObj = level.Laying.MoveObj };
        var moves = new CameraMoveController { speedCurve = CurveKey.Curve(level.Camera.SpeedCurve) };

        var mortar = Color.FromHex(level.Palette.Mortar);
        BucketBuilder.Build(level.Pouring, mortar, roster);
        StickBuilder.Build(roster);
        var relay = TrowelBuilder.Build(layout, mortarMesh, mortar, roster);
        var hammers = WallBuilder.Build(layout, level.Palette, bricks);
        // Needs the bucket, stick and trowel builders to have run: a finalCementAnim still null
        // would throw here.
        var anchors = CameraAnchorBuilder.Build(layout, roster.finalCementAnim!.GameObject, roster.waterObj!, roster.cementObj!, roster.masterokObj!, roster.palka!, level.Pouring, moves);
        // The ghosts and offer poses are made with the wall, but can be aimed and placed only now,
        // from the anchors' laying eye and offers.
        WallBuilder.AimTargets(bricks.phantombriks, layout, anchors.LayingEye);
        WallBuilder.PlaceOffers(bricks.positionsBriks, anchors.Offers);
        // Copies the start anchor's world pose once, so moving that anchor later leaves the camera
        // where it is.
        camera.Transform.SetPositionAndRotation(anchors.Start.Transform.Position, anchors.Start.Transform.Rotation);
        SpreadTrowelBuilder.Build(layout, level.Spreading.RangeMasterok, canvas.dropcementUI!, bricks);
        CelebrationBuilder.Build(layout, camera, roster);
        var dragHint = StageScreensBuilder.Build(canvas, level);

        var controllers = new GameObject("Bricklaying");
        controllers.AddComponent(roster);
        controllers.AddComponent(bricks);
        new GameObject("CameraMoveController").AddComponent(moves);

        // Roster, Bricks and Moves are the same objects as in the scene, so the stage's properties
        // show later changes to them; hammers is a new list.
        return new LevelStage
        {
            Description = level,
            Camera = camera,
            canvas = canvas,
            Roster = roster,
            Bricks = bricks,
            Moves = moves,
            wall = anchors.Wall,
            cement = anchors.Cement,
            brick = anchors.Brick,
            hitBrik = anchors.HitBrik,
            hammers = [.. hammers],
            masterokRelay = relay,
            tutorialDragAnim = dragHint,
        };
    }
}
