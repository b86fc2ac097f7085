using Brickwork.Engine.Render;
using Brickwork.Game.Content.Levels;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Content.Builders;

/// <summary>Builds the construction stage of a level from its description, group by group, and hands back what the components need.</summary>
internal static class LevelStageBuilder
{
    public static LevelStage Build(LevelDescription level, Camera camera, CanvasControl canvas)
    {
        var layout = new WallLayout(level.Wall);
        var mortarMesh = MortarMesh.Build(level.Wall.BrickLength, level.Wall.BrickDepth, level.Wall.Bed);

        var mortar = Color.FromHex(level.Palette.Mortar);
        var bucket = BucketBuilder.Build(level.Pouring, mortar);
        var stick = StickBuilder.Build();
        var trowel = TrowelBuilder.Build(layout, mortarMesh, mortar);
        var wall = WallBuilder.Build(layout, level.Palette);
        var anchors = CameraAnchorBuilder.Build(layout, bucket.Bucket, bucket.Water, bucket.Cement, trowel.Masterok, stick.Palka, level.Pouring);
        WallBuilder.AimTargets(wall, layout, anchors.LayingEye);
        camera.Transform.SetPositionAndRotation(anchors.Start.Transform.Position, anchors.Start.Transform.Rotation);
        var spread = SpreadTrowelBuilder.Build(layout, level.Spreading.RangeMasterok, canvas.dropcementUI!);
        var party = CelebrationBuilder.Build(layout, camera);
        var screens = StageScreensBuilder.Build(canvas);

        var counts = new List<int>(level.Wall.Courses.Length);
        foreach (var c in level.Wall.Courses) counts.Add(c.Bricks);

        return new LevelStage
        {
            Description = level,
            Camera = camera,
            moveObj = level.Laying.MoveObj,
            briks = [.. wall.Briks],
            phantombriks = [.. wall.Phantoms],
            positionsBriks = [.. wall.Presentations],
            phantomMasterok = [.. wall.Marks],
            dropedCementPosition = [.. wall.Landings],
            masterokForCement = [spread],
            countBrickAndCementForStep = counts,
            LookX = [.. layout.LookX],
            cementObj = bucket.Cement,
            waterObj = bucket.Water,
            palka = stick.Palka,
            masterokObj = trowel.Masterok,
            waterAnim = bucket.WaterAnim,
            cementAnim = bucket.CementAnim,
            finalCementAnim = bucket.FinalCementAnim,
            waterParticles = bucket.WaterParticles,
            cementParticles = bucket.CementParticles,
            particlePoof = trowel.Crumbs.GameObject,
            emojis = party.Emojis,
            finalConfeti = party.FinalConfeti,
            finalAnim = party.FinalAnim,
            parentCement = trowel.ParentCement,
            masterokRelay = trowel.Relay,
            hammers = [.. wall.Hammers],
            speedCurve = CurveKey.Curve(level.Camera.SpeedCurve),
            start = anchors.Start,
            menu = anchors.Menu,
            vedro = anchors.Vedro,
            wall = anchors.Wall,
            cement = anchors.Cement,
            brick = anchors.Brick,
            hitBrik = anchors.HitBrik,
            final = anchors.Final,
            canvas = canvas,
            cementBTN = screens.CementBTN,
            waterBTN = screens.WaterBTN,
            pouring = level.Pouring,
            pourProgressBar = screens.PourBar,
            pourFillImg = screens.PourFill,
            pourNextBtn = screens.PourNextBtn,
            mixSpeedFilling = level.Mixing.SpeedFilling,
            mixProgressBar = screens.MixBar,
            mixFillImg = screens.MixFill,
            mixNextBTN = screens.MixNextBTN,
            giveSpeedMove = level.Loading.SpeedMove,
            rangeMasterok = level.Spreading.RangeMasterok,
            spreadSpeedMove = level.Spreading.SpeedMove,
            tutorialDragAnim = screens.DragHint,
            masterokDrag = trowel.Drag,
            brikDrag = wall.Drag,
            palkaDrag = stick.Drag,
        };
    }
}
