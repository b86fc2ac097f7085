/*
 * Turns the data held by a LevelStage into live components on its objects. Attach first creates
 * the two bricklaying controllers and the camera controller, then equips the containers, stirrer,
 * trowel, mortar portions and bricks, and last calls Screens for the interface. Components that
 * need values are filled before they are added to an object. The contact relays reach the brick
 * controller through its static reference, so they need no link passed in.
 */
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Content.Levels;
using Brickwork.Game.Mortar;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// Puts the stage components on a built level stage and gives them their editor values: the
/// bricklaying singletons over the roster, the drag, relay and event receivers on the stage objects,
/// and one stage component on each stage screen. What a scene editor would have done by hand.
/// </summary>
internal static class StageComponents
{
    /// <summary>
    /// Expects a fully built stage: the objects, lists and child orders read below must already be
    /// in place. It adds components without checking for existing ones, so it is meant to run once
    /// per stage.
    /// </summary>
    public static void Attach(LevelStage s)
    {
        // The first child of parentCement serves as the cement prefab, so that parent needs at
        // least one child and the order of its children matters.
        var roster = new LevelController
        {
            cementObj = s.cementObj,
            waterObj = s.waterObj,
            palka = s.palka,
            masterokObj = s.masterokObj,
            waterAnim = s.waterAnim,
            cementAnim = s.cementAnim,
            finalCementAnim = s.finalCementAnim,
            waterParticles = s.waterParticles,
            cementParticles = s.cementParticles,
            particlePoof = s.particlePoof,
            emojis = Emojis(s.emojis),
            finalConfeti = s.finalConfeti,
            finalAnim = s.finalAnim,
            parentCement = s.parentCement,
            cementPrefab = s.parentCement.GetChild(0),
        };
        // The spreads copy the stage's lists into the controller's own collections. An entry added
        // to a stage list after this point does not reach the controller; it has to be added to
        // the controller's list, as SpreadTrowelBuilder does with its trowel.
        var bricks = new BrikController
        {
            moveObj = s.moveObj,
            briks = [.. s.briks],
            phantombriks = [.. s.phantombriks],
            positionsBriks = [.. s.positionsBriks],
            phantomMasterok = [.. s.phantomMasterok],
            dropedCementPosition = [.. s.dropedCementPosition],
            masterokForCement = [.. s.masterokForCement],
            countBrickAndCementForStep = [.. s.countBrickAndCementForStep],
            LookX = [.. s.LookX],
        };
        // Both controllers share one object, with the roster added ahead of the brick controller.
        var controllers = new GameObject("Bricklaying");
        controllers.AddComponent(roster);
        controllers.AddComponent(bricks);
        new GameObject("CameraMoveController").AddComponent(Camera(s));

        // The containers' rise clips raise Ok.
        s.cementObj.AddComponent<AnimationController>();
        s.waterObj.AddComponent<AnimationController>();

        // Drag makes a new component on each call, so the stirrer, the trowel and the bricks each
        // own their drag state even where the settings are the same.
        s.palka.AddComponent(Drag(s.palkaDrag));

        s.masterokObj.AddComponent(Drag(s.masterokDrag));
        s.masterokObj.AddComponent<TrowelAlongWall>();
        s.masterokObj.AddComponent<AnimationController>();
        Relay(s.masterokRelay);
        s.parentCement.AddComponent<AnimationController>();
        for (int i = 0; i < s.parentCement.ChildCount; i++)
        {
            var portion = s.parentCement.GetChild(i);
            // Only children with a skinned mesh, the kind that can show blend shapes, react to
            // swipes; other children are passed over.
            if (portion.GetComponent<SkinnedMeshRenderer>() != null) portion.AddComponent<CementSwipeController>();
        }

        // Bricks and hammers are matched by index, so there must be a hammer for each brick: brick
        // 3 goes with hammer 3.
        for (int b = 0; b < s.briks.Count; b++)
        {
            s.briks[b].AddComponent(Drag(s.brikDrag));
            // The relay must be the brick's first child; putting another child ahead of it would
            // attach the contact handler to the wrong object.
            Relay(s.briks[b].GetChild(0));
            // The blow clips play on the hammer, so its receiver takes their events.
            s.hammers[b].AddComponent<AnimationController>();
        }

        Screens(s);
    }

    /// <summary>
    /// Each canvas screen used here must be set, as the null-forgiving marks only silence the
    /// compiler and a missing one would throw.
    /// </summary>
    private static void Screens(LevelStage s)
    {
        var canvas = s.canvas;
        // One shared instance receives both buttons' clicks and also sits on the selection screen,
        // so the choice is handled in a single place.
        var choice = new SelectWaterCement { cementBTN = s.cementBTN, waterBTN = s.waterBTN };
        s.cementBTN.OnClick.AddListener(choice.SelectCement);
        s.waterBTN.OnClick.AddListener(choice.SelectWater);
        canvas.selectWaterCementUI!.AddComponent(choice);

        var p = s.pouring;
        canvas.touchEndHoldUI!.AddComponent(new TouchAndHold
        {
            speedFilling = p.SpeedFilling,
            speedShake = p.SpeedShake,
            shakeRange = p.ShakeRange,
            progressBar = s.pourProgressBar,
            FillImg = s.pourFillImg,
            nextBtn = s.pourNextBtn,
            startPosYCement = p.StartPosYCement,
            startPosYWater = p.StartPosYWater,
        });
        canvas.rotateUI!.AddComponent(new Rotate
        {
            speedFilling = s.mixSpeedFilling,
            progressBar = s.mixProgressBar,
            FillImg = s.mixFillImg,
            nextBTN = s.mixNextBTN,
        });
        canvas.giveCementUI!.AddComponent(new GiveCement { speedMove = s.giveSpeedMove });
        canvas.dropcementUI!.AddComponent(new MoveMasterok { rangeMasterok = s.rangeMasterok, speedMove = s.spreadSpeedMove });
        // Room for every brick of the wall: handing one out allocates nothing.
        canvas.selectBrickUI!.AddComponent(new SelectBrick { bricks = new(s.briks.Count) });
        canvas.hitBrickUI!.AddComponent<HitBrick>();
    }

    /// <summary>
    /// Spreads each six-entry array over numbered fields, index n going to field n + 1, so brick[2]
    /// becomes brick3. All five arrays need at least six entries, whatever the wall's size.
    /// </summary>
    private static CameraMoveController Camera(LevelStage s) => new()
    {
        speedCurve = s.speedCurve,
        vedro = s.vedro,
        wall1 = s.wall[0], wall2 = s.wall[1], wall3 = s.wall[2], wall4 = s.wall[3], wall5 = s.wall[4], wall6 = s.wall[5],
        brick1 = s.brick[0], brick2 = s.brick[1], brick3 = s.brick[2], brick4 = s.brick[3], brick5 = s.brick[4], brick6 = s.brick[5],
        cement1 = s.cement[0], cement2 = s.cement[1], cement3 = s.cement[2], cement4 = s.cement[3], cement5 = s.cement[4], cement6 = s.cement[5],
        hitBrik1 = s.hitBrik[0], hitBrik2 = s.hitBrik[1], hitBrik3 = s.hitBrik[2], hitBrik4 = s.hitBrik[3], hitBrik5 = s.hitBrik[4], hitBrik6 = s.hitBrik[5],
        final = s.final,
    };

    // Both relays run the stored step at once and hide the touched mark.
    private static void Relay(GameObject relay)
        => relay.AddComponent<CollisionDetect>().eventEnd.AddListener(() => BrikController.mc_this.MoveMasterokInPhantomMasterok());

    /// <summary>
    /// Copies the settings field by field into a new component; a field added to DragSettings has
    /// no effect until it is copied here too.
    /// </summary>
    private static DragObject Drag(DragSettings d) => new()
    {
        localPos = d.localPos,
        YseY = d.YseY,
        StaticY = d.StaticY,
        YseX = d.YseX,
        StaticX = d.StaticX,
        YseZ = d.YseZ,
        StaticZ = d.StaticZ,
        Limit = d.Limit,
        UpZ = d.UpZ,
        DownZ = d.DownZ,
        LimitLeft = d.LimitLeft,
        left = d.left,
        right = d.right,
    };

    /// <summary>
    /// Wraps each inner array in a struct at the same index, so bursts[2] becomes e[2].particles.
    /// The inner arrays are shared rather than copied, and an empty input gives an empty result.
    /// </summary>
    private static LevelController.EmojiStruct[] Emojis(ParticleEffect[][] bursts)
    {
        var e = new LevelController.EmojiStruct[bursts.Length];
        for (int i = 0; i < bursts.Length; i++) e[i] = new LevelController.EmojiStruct { particles = bursts[i] };
        return e;
    }
}
