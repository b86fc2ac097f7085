using System.Numerics;
using Brickwork.Engine;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Services.Navigation;
using Brickwork.Game.Content.Art;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Flow;
using Brickwork.Game.Interface;
using Brickwork.Game.Mortar;
using Brickwork.Game.Services;
using Brickwork.Game.Utilities;
using static Brickwork.Game.Content.Builders.UiKit;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// The bonus scene, reached from the menu and outside the level list: cement pieces in the middle of a
/// floor, a ring of low walls tagged "WallCement" with gaps between them. Sweep across pieces to pick
/// them up, or press on one (two at most), push them outward and out through the gaps; the eighth
/// wall touch, or a yard where nothing can move any more, starts the yard again, and a yard swept
/// clean pays coins and brings a new one (<see cref="BonusHud"/>). The floor carries the navigation
/// surface that <see cref="NavMeshSettings"/> refreshes.
/// </summary>
internal static class BonusSceneBuilder
{
    public const string SceneName = "Bonus";
    public const int FloorLayer = 8;
    public const int Pieces = 10;
    public const int Walls = 8;
    public const float WallRadius = 1.75f;
    public const float PieceHeight = 0.1f;
    public const float WallLength = 0.8f;

    /// <summary>The piece the first-visit gesture pushes out: the outer one in front of the gap nearest the bottom of the screen.</summary>
    public const int GesturePiece = 5;

    /// <summary>Registers the scene with <paramref name="world"/>, with one memory for the run's yards.</summary>
    public static void Register(World world, LevelLoader levels)
    {
        var run = new BonusRun();
        world.RegisterScene(SceneName, _ => Build(levels, run));
    }

    public static void Build(LevelLoader levels, BonusRun run)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.SkyTop = Color.FromHex("#8CC4F0");
        cam.SkyBottom = Color.FromHex("#F4E9D8");
        // Nearly straight down: the point under the pointer then lies beyond a piece's centre as seen
        // from the middle, so a sweep across a piece picks it instead of dropping it at once.
        cam.Transform.Position = new Vector3(0f, 9.2f, -0.6f);
        cam.Transform.LookAt(Vector3.Zero);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathX.Euler(55, -30, 0);
        sun.Intensity = 1.05f;

        var ground = new GameObject("Ground");
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = MeshBuilder.Plane(400, 400, 1, 1);
        gr.Material = new Material { Color = Color.FromHex("#9BBF6A") };
        gr.CastShadows = false;
        ground.Transform.Position = new Vector3(0f, -0.02f, 0f);

        // The floor the pointer ray lands on (its own layer), and the navigation surface.
        var floor = new GameObject("Floor") { Layer = FloorLayer };
        var fr = floor.AddComponent<MeshRenderer>();
        fr.Mesh = MeshBuilder.Box(new Vector3(6.2f, 0.04f, 6.2f));
        fr.Material = new Material { Color = Color.FromHex("#D9CBB2") };
        fr.CastShadows = false;
        floor.Transform.Position = new Vector3(0f, -0.02f, 0f);
        var fc = floor.AddComponent<BoxCollider>();
        fc.Size = new Vector3(6.2f, 0.04f, 6.2f);
        floor.AddComponent(new NavMeshSurface { CellSize = 0.2f, AgentHeight = 0.4f, AgentRadius = 0.05f });
        floor.AddComponent(new NavMeshSettings { _isUpdate = true, _timeUpdate = 1f });

        var center = new GameObject("Center");
        var wallMat = new Material { Color = Color.FromHex("#C8553D") };
        var wallMesh = MeshBuilder.RoundedBox(new Vector3(WallLength, 0.36f, 0.2f), 0.04f);
        for (int i = 0; i < Walls; i++)
        {
            float a = i * 360f / Walls + 22.5f;
            var dir = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0f, a, 0f));
            var wall = new GameObject("Wall" + i) { Tag = TouchCementController.WallTag };
            wall.Transform.SetPositionAndRotation(dir * WallRadius + new Vector3(0f, 0.18f, 0f), MathX.Euler(0f, a, 0f));
            var wr = wall.AddComponent<MeshRenderer>();
            wr.Mesh = wallMesh;
            wr.Material = wallMat;
            wall.AddComponent<BoxCollider>().Size = new Vector3(WallLength, 0.36f, 0.2f);
        }

        var main = new CementMainController { center = center.Transform, mask = 1 << FloorLayer };
        new GameObject("CementMain").AddComponent(main);

        var pieceMesh = MeshBuilder.RoundedBox(new Vector3(0.24f, PieceHeight, 0.24f), 0.05f);
        var pieceMat = new Material { Color = Color.FromHex("#9C948A"), Smoothness = 0.15f };
        var pieces = new List<Transform>();
        for (int i = 0; i < Pieces; i++)
        {
            // Two rings about the centre, the inner one turned half a step.
            bool inner = i % 2 == 0;
            float a = i * 360f / Pieces + (inner ? 18f : 0f);
            float r = inner ? 0.45f : 0.9f;
            var dir = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0f, a, 0f));
            var piece = new GameObject("Cement" + i);
            piece.Transform.SetPositionAndRotation(dir * r + new Vector3(0f, PieceHeight / 2 + 0.01f, 0f), MathX.Euler(0f, a * 1.7f, 0f));
            var pr = piece.AddComponent<MeshRenderer>();
            pr.Mesh = pieceMesh;
            pr.Material = pieceMat;
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.24f, PieceHeight, 0.24f);
            piece.AddComponent<TouchCementController>();
            pieces.Add(piece.Transform);
        }

        // Seen from high above: bigger stars, shot up from the whole ring.
        var confetti = CelebrationBuilder.Confetti("YardConfetti", new Vector3(0f, 0.3f, 0f));
        confetti.StartSize = 0.2f;
        confetti.EndSize = 0.14f;
        confetti.ShapeRadius = 1.3f;
        confetti.Bursts = [new ParticleBurst(0f, 110)];
        BuildHud(levels, run, main, pieces, confetti);
    }

    private static void BuildHud(LevelLoader levels, BonusRun run, CementMainController main, List<Transform> pieces, ParticleEffect confetti)
    {
        var root = UiKit.Canvas("Canvas");
        // The drag area under everything: its tracker feeds the arrow that shows the sweep.
        var area = Panel(root, "DragArea", Color.Clear);
        area.GameObject.AddComponent<EventData>();

        var top = Box(root, "Header", Cream.WithAlpha(0.92f), V(0.5f, 1f), V(980, 250), V(0, -330), radius: 60);
        top.RaycastTarget = false;
        Words(top.GameObject, "Title", TextKeys.BonusTitle, 64, Ink, V(0.5f, 1f), V(940, 90), V(0, -60));
        var hud = new BonusHud { main = main, run = run, radius = WallRadius + 0.25f, confetti = confetti };
        hud.pieces.AddRange(pieces);
        hud.touchesText = Label(top.GameObject, "Touches", "", 46, Brick, V(0.5f, 0f), V(460, 80), V(-230, 60));
        hud.outText = Label(top.GameObject, "Out", "", 46, Leaf, V(0.5f, 0f), V(460, 80), V(230, 60));

        var help = Box(root, "Help", Ink.WithAlpha(0.55f), V(0.5f, 0f), V(940, 170), V(0, 330), radius: 60);
        help.RaycastTarget = false;
        hud.helpText = Words(help.GameObject, "Text", TextKeys.BonusHelp, 44, Cream, V(0.5f), V(900, 160), Vector2.Zero);

        hud.arrow = Picture(root, "SweepArrow", SpriteNames.Swipe, Ink.WithAlpha(0.7f), V(0.5f, 0f), V(200, 200), V(0, 560)).Rect;
        hud.arrow!.GameObject.SetActive(false);

        // Over the help line while it shows, so that the yard stays in view.
        var notice = Box(root, "Notice", Brick, V(0.5f, 0f), V(940, 170), V(0, 330), radius: 60);
        notice.RaycastTarget = false;
        hud.notice = notice.GameObject;
        hud.noticeText = Label(notice.GameObject, "Text", "", 50, Cream, V(0.5f), V(900, 160), Vector2.Zero);
        notice.GameObject.SetActive(false);

        hud.gesture = Gesture(root, pieces[GesturePiece].Position);

        UiKit.Button(root, "MenuButton", TextKeys.BonusMenu, Brick, V(0f, 1f), V(240, 120), V(160, -110), () => BackToMenu(levels), fontSize: 56);
        root.AddComponent(hud);
    }

    // The hand that shows the first visit how to play: down on a piece, press, push it out through the gap.
    private static GameObject Gesture(GameObject root, Vector3 piece)
    {
        var group = Group(root, "Gesture");
        var hand = Picture(group, "Hand", SpriteNames.Hand, Ink, V(0f, 0f), V(170, 170), Vector2.Zero);
        hand.RaycastTarget = false;
        hand.Rect!.Pivot = V(0.5f, 1f); // the fingertip
        var flat = new Vector3(piece.X, 0f, piece.Z);
        var gesture = group.AddComponent<BonusGesture>();
        gesture.hand = hand.Rect;
        gesture.image = hand;
        gesture.from = flat;
        gesture.to = Vector3.Normalize(flat) * (WallRadius + 0.7f);
        group.SetActive(false);
        return group;
    }

    // Back to the menu of the level reached: the run's menu flag is cleared so that the level scene
    // shows its menu again instead of starting at once.
    private static void BackToMenu(LevelLoader levels)
    {
        var analytics = AnalyticsHelper.Inctance;
        if (analytics != null) analytics.startGame = false;
        levels.StartGame();
    }
}
