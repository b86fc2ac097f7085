using System.Numerics;
using Brickwork.Engine;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Art;
using EColor = Brickwork.Engine.Render.Color;
using EImage = Brickwork.Engine.Ui.Image;

namespace Brickwork.Desktop;

/// <summary>
/// The scene the window opens until the game's own content arrives: one of everything the game
/// draws — a lit floor, boxes casting shadows, a ghost box, a mesh whose blend shape breathes, a
/// particle fountain, and a canvas with a panel, a button, a slider, a radial fill, the level text
/// "关卡 12" and a Latin line. Objects carry fixed names so that tests can find them.
/// </summary>
internal static class RenderCheckScene
{
    public const string Name = "RenderCheck";
    public const string LevelText = "关卡 12";
    public const string LatinText = "Brickwork render check";
    public static readonly EColor TextColor = new(1f, 0.85f, 0.1f);
    public static readonly Vector3 CameraPosition = new(0f, 4.2f, -7.5f);
    public static readonly Vector3 CameraTarget = new(0f, 0.8f, 0f);

    /// <summary>The shadow-casting box the tests look under.</summary>
    public static readonly Vector3 TallBoxPosition = new(-1.2f, 1f, 0.5f);
    public static readonly Vector3 TallBoxSize = new(0.8f, 2f, 0.8f);
    public static readonly Vector3 GhostPosition = new(-1.2f, 1.0f, -0.7f);
    public static readonly Vector3 BlobPosition = new(0.8f, 0.6f, -1.0f);

    /// <summary>The direction the sun's light travels: from the left and a little from behind the camera, so shadows fall sideways in view.</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.8f, -1f, 0.25f));

    public static void Register(World world) => world.RegisterScene(Name, Build);

    public static void Build(Scene scene)
    {
        // Camera and light.
        var camObj = new GameObject("Main Camera");
        camObj.Transform.Position = CameraPosition;
        camObj.Transform.LookAt(CameraTarget);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.LookRotation(SunDirection, Vector3.UnitY);
        var light = sun.AddComponent<Light>();
        light.ShadowStrength = 0.7f;

        // Floor: it takes shadows but casts none, as the game's ground (nothing lies below it).
        Renderer(new GameObject("Floor"), MeshBuilder.Plane(14f, 14f), new Material("Floor", new EColor(0.62f, 0.66f, 0.58f))).CastShadows = false;

        // Boxes: one mesh and material shared, so they go out as one instanced draw.
        var brickMesh = MeshBuilder.RoundedBox(new Vector3(0.9f, 0.45f, 0.45f), 0.04f);
        var brickMat = new Material("Brick", new EColor(0.76f, 0.33f, 0.22f)) { Smoothness = 0.3f };
        for (int course = 0; course < 3; course++)
        for (int i = 0; i < 4; i++)
        {
            var b = new GameObject($"Brick {course}.{i}");
            float offset = course % 2 == 0 ? 0f : 0.475f;
            b.Transform.Position = new Vector3(-0.5f + i * 0.95f + offset, 0.225f + course * 0.47f, 1.6f);
            Renderer(b, brickMesh, brickMat);
        }
        var tall = new GameObject("TallBox");
        tall.Transform.Position = TallBoxPosition;
        Renderer(tall, MeshBuilder.Box(TallBoxSize), new Material("Tall", new EColor(0.35f, 0.5f, 0.8f)) { Smoothness = 0.6f });

        // The ghost: a phantom brick, in front of the tall box so that the box shows through it.
        var ghost = new GameObject("GhostBox");
        ghost.Transform.Position = GhostPosition;
        Renderer(ghost, MeshBuilder.Box(new Vector3(1.0f, 0.8f, 0.8f)), new Material("Ghost", new EColor(0.3f, 0.9f, 1f, 0.4f), MaterialMode.Ghost));

        // A blob that breathes through its blend shape.
        var blobMesh = MeshBuilder.Sphere(0.6f, 24, 16, "Blob");
        var flat = new Vector3[blobMesh.VertexCount];
        for (int i = 0; i < flat.Length; i++)
        {
            var p = blobMesh.Positions[i];
            flat[i] = new Vector3(p.X * 0.5f, -p.Y * 0.55f, p.Z * 0.5f);
        }
        blobMesh.AddBlendShape("Squash", flat);
        var blob = new GameObject("Blob");
        blob.Transform.Position = BlobPosition;
        var sk = blob.AddComponent<SkinnedMeshRenderer>();
        sk.Mesh = blobMesh;
        sk.Material = new Material("Mortar", new EColor(0.72f, 0.7f, 0.66f)) { Smoothness = 0.15f };
        blob.AddComponent<Breathe>();

        // A fountain of stars.
        var fountain = new GameObject("Fountain");
        fountain.Transform.Position = new Vector3(2.0f, 0.1f, 0.4f);
        var fx = fountain.AddComponent<ParticleEffect>();
        fx.Loop = true;
        fx.PlayOnEnable = true;
        fx.RateOverTime = 40f;
        fx.Lifetime = 1.4f;
        fx.StartSpeed = 3.2f;
        fx.SpreadAngle = 18f;
        fx.Gravity = 4f;
        fx.StartSize = 0.22f;
        fx.EndSize = 0.05f;
        fx.StartColor = new EColor(1f, 0.9f, 0.3f);
        fx.EndColor = new EColor(1f, 0.4f, 0.2f, 0f);
        fx.Sprite = ParticleSprite.Star;
        fx.MaxParticles = 200;
        fx.Seed = 7;

        BuildCanvas();
    }

    private static void BuildCanvas()
    {
        var canvasObj = new GameObject("Canvas");
        canvasObj.AddComponent<UiRect>();
        canvasObj.AddComponent<Canvas>();

        // A card along the top with the level text and the Latin line.
        var card = Element("Card", canvasObj, new Vector2(0.5f, 1f), new Vector2(900, 300), new Vector2(0, -60));
        var panel = card.AddComponent<Panel>();
        panel.Color = new EColor(0.1f, 0.14f, 0.22f, 0.85f);
        panel.CornerRadius = 40;

        var level = Element("LevelText", card, new Vector2(0.5f, 1f), new Vector2(800, 130), new Vector2(0, -30));
        var lt = level.AddComponent<Text>();
        lt.Value = LevelText;
        lt.FontSize = 110;
        lt.Alignment = TextAlign.Left;
        lt.Color = TextColor;

        var latin = Element("LatinText", card, new Vector2(0.5f, 0f), new Vector2(800, 80), new Vector2(0, 40));
        var tt = latin.AddComponent<Text>();
        tt.Value = LatinText;
        tt.FontSize = 56;
        tt.Alignment = TextAlign.Left;
        tt.Color = EColor.White;

        // A button near the bottom.
        var buttonObj = Element("CheckButton", canvasObj, new Vector2(0.5f, 0f), new Vector2(520, 160), new Vector2(0, 200));
        var bg = buttonObj.AddComponent<Panel>();
        bg.Color = new EColor(0.2f, 0.65f, 0.3f);
        bg.CornerRadius = 50;
        var button = buttonObj.AddComponent<Button>();
        button.TargetGraphic = bg;
        var probe = canvasObj.AddComponent<RenderCheckProbe>();
        button.OnClick.AddListener(probe.Clicked);
        var label = Element("CheckButtonLabel", buttonObj, new Vector2(0.5f, 0.5f), new Vector2(500, 120), Vector2.Zero);
        var lbl = label.AddComponent<Text>();
        lbl.Value = "Press me";
        lbl.FontSize = 64;

        // A slider above it: track, fill and handle.
        var sliderObj = Element("CheckSlider", canvasObj, new Vector2(0.5f, 0f), new Vector2(800, 60), new Vector2(0, 440));
        var track = sliderObj.AddComponent<Panel>();
        track.Color = new EColor(0.15f, 0.15f, 0.18f, 0.9f);
        track.CornerRadius = 30;
        var fillObj = Element("Fill", sliderObj, new Vector2(0f, 0.5f), new Vector2(0, 60), Vector2.Zero);
        var fillRect = fillObj.GetComponent<UiRect>()!;
        fillRect.SetAnchors(new Vector2(0, 0), new Vector2(0.25f, 1));
        fillRect.SizeDelta = Vector2.Zero;
        var fillImg = fillObj.AddComponent<EImage>();
        fillImg.Color = new EColor(0.95f, 0.55f, 0.2f);
        fillImg.RaycastTarget = false;
        var slider = sliderObj.AddComponent<Slider>();
        slider.TargetGraphic = track;
        slider.Fill = fillRect;
        slider.Value = 0.25f;
        slider.OnValueChanged.AddListener(probe.SliderMoved);

        // A ring gauge, three quarters round.
        var radial = Element("RadialFill", canvasObj, new Vector2(1f, 0.5f), new Vector2(220, 220), new Vector2(-170, -150));
        var ring = radial.AddComponent<EImage>();
        ring.Color = new EColor(0.95f, 0.3f, 0.45f);
        ring.Sprite = new Sprite(SpriteNames.Ring);
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillAmount = 0.75f;
        ring.RaycastTarget = false;
    }

    private static GameObject Element(string name, GameObject parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var o = new GameObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.SetAnchors(anchor, anchor);
        r.Pivot = anchor;
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return o;
    }

    private static MeshRenderer Renderer(GameObject o, Engine.Render.Mesh mesh, Engine.Render.Material mat)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        return r;
    }
}
