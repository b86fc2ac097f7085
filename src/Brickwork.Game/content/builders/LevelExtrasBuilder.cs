using System.Numerics;
using Brickwork.Engine;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Levels;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Flow;
using Brickwork.Game.Interface;
using Brickwork.Game.Utilities;
using static Brickwork.Game.Content.Builders.UiKit;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// What a level scene has beyond its stages: praise and hints, the follow camera with the win
/// confetti, the menu's start hint and picture (with its mortar blob), bonus, shop and leaderboard controls, the win panel's coins
/// with the rewarded "double the coins" control, and the level timer behind the leaderboard.
/// </summary>
internal static class LevelExtrasBuilder
{
    public const string BonusButton = "BonusButton";
    public const string BoardButton = "BoardButton";
    public const string ShopButton = "ShopButton";

    public static void Build(CanvasControl canvas, Camera camera, LevelDescription level)
    {
        var root = canvas.GameObject;
        FeedbackBuilder.Build(canvas, root);
        BuildFollower(camera);
        var menu = canvas._panelMenu!;
        BuildMenuExtras(menu, level);
        BuildWinCoins(canvas._panelWin!, WinCoins.CoinsFor(level.Wall.BrickCount));
        root.AddComponent<BestLevelTimer>();
        root.AddComponent(new PlayRecord { bricks = level.Wall.BrickCount, courses = level.Wall.Courses.Length });
    }

    // The main camera stands still (the stage camera moves it); it only sets off the win confetti.
    private static void BuildFollower(Camera camera)
    {
        var go = new GameObject("WinConfetti", camera.GameObject);
        go.Transform.LocalPosition = new Vector3(0f, 1.3f, 2.6f);
        go.Transform.LocalRotation = MathX.Euler(180f, 0f, 0f); // emits downwards, in front of the lens
        var fx = go.AddComponent<ParticleEffect>();
        fx.Sprite = ParticleSprite.Star;
        fx.Duration = 1.2f;
        fx.RateOverTime = 50;
        fx.Bursts = new[] { new ParticleBurst(0f, 80) };
        fx.ShapeRadius = 1.4f;
        fx.Lifetime = 2.2f;
        fx.StartSpeed = 0.8f;
        fx.SpreadAngle = 50f;
        fx.Gravity = 1.2f;
        fx.StartSize = 0.07f;
        fx.EndSize = 0.05f;
        fx.RandomRotation = true;
        fx.SpinSpeed = 180f;
        fx.Palette = new[] { Color.FromHex("#F2B632"), Color.FromHex("#C8553D"), Color.FromHex("#5BA661"), Color.FromHex("#3F86C8"), Color.FromHex("#FFF6E8") };
        camera.GameObject.AddComponent(new CamFollower { _typeCam = TypeCam.NotWork, _particleWin = fx });
    }

    private static void BuildMenuExtras(GameObject menu, LevelDescription level)
    {
        // "Tap to start": goes at the first press anywhere.
        var hint = Group(menu, "TapHint");
        hint.Place(V(0.5f, 0.5f), V(560, 100), V(0, -585));
        Picture(hint, "Hand", "hand", Cream, V(0.5f, 1f), V(90, 90), V(0, 10)).RaycastTarget = false;
        Words(hint, "Text", TextKeys.MenuTapToStart, 50, Cream, V(0.5f), V(560, 80), V(0, -40)).RaycastTarget = false;
        hint.AddComponent<ClickAndDell>();

        UiKit.Button(menu, BonusButton, TextKeys.MenuBonus, Color.FromHex("#3F86C8"), V(0.5f, 0.5f), V(300, 150), V(-330, -735), OpenBonus, fontSize: 64);
        var shop = UiKit.Button(menu, ShopButton, TextKeys.MenuShop, Leaf, V(0.5f, 0.5f), V(300, 150), V(0, -735), null, fontSize: 64);
        var best = UiKit.Button(menu, BoardButton, TextKeys.MenuBest, Color.FromHex("#E8A33D"), V(0.5f, 0.5f), V(300, 150), V(330, -735), null, fontSize: 64);
        // Built after the buttons, so their shades lie over them alike.
        var board = BuildBoard(menu);
        best.OnClick.AddListener(() => board.SetActive(true));
        var shelves = ShopPanelBuilder.Build(menu);
        shop.OnClick.AddListener(() => shelves.SetActive(true));

        // The menu's picture, with its dollop of mortar that swells once, on the menu only.
        var hero = MenuHeroBuilder.Build(level);
        menu.AddComponent(new ShowWith { target = hero });
    }

    private static void OpenBonus() => World.Current!.LoadScene(BonusSceneBuilder.SceneName);

    private static GameObject BuildBoard(GameObject menu)
    {
        var panel = Group(menu, "PanelBoard", active: false);
        Panel(panel, "Shade", Shade);
        var card = Box(panel, "Card", Cream, V(0.5f, 0.5f), V(960, 1540), V(0, -10), radius: 60);
        Words(card.GameObject, "Title", TextKeys.BoardTitle, 88, Ink, V(0.5f, 1f), V(800, 140), V(0, -85));
        // The last finished wall, small, in a frame of the wall's mortar grey.
        var frame = Box(card.GameObject, "LastWall", StageLook.Mortar, V(0.5f, 1f), V(560, 420), V(0, -345), radius: 24);
        frame.RaycastTarget = false;
        var picture = Picture(frame.GameObject, "Picture", "brick", Color.White, V(0.5f), V(540, 405), V(0, 0));
        picture.RaycastTarget = false;
        picture.Sprite = null;
        var board = new LeaderBoard();
        var icons = BestRunsBoard.Icons;
        // Each icon in its own colour: bricks, the height, a hammer with its wooden handle's brown, gold coins.
        Color[] tints = { Brick, Brick, Leaf, Color.FromHex("#8A5A3C"), Gold, Gold, Color.FromHex("#B08A3A") };
        for (int i = 0; i < icons.Length; i++)
        {
            var row = Box(card.GameObject, "Row" + i, Brick.WithAlpha(0.1f), V(0.5f, 1f), V(820, 90), V(0, -612 - 100 * i), radius: 36);
            row.RaycastTarget = false;
            Picture(row.GameObject, "Icon", icons[i], tints[i], V(0f, 0.5f), V(66, 66), V(65, 0)).RaycastTarget = false;
            board.ListUiZone.Add(new StatisticsUi
            {
                Zone = row.GameObject,
                Name = Label(row.GameObject, "Name", "", 44, Ink, V(0f, 0.5f), V(440, 90), V(340, 0), TextAlign.Left),
                Power = Label(row.GameObject, "Power", "", 50, Brick, V(1f, 0.5f), V(280, 90), V(-170, 0), TextAlign.Right),
            });
        }
        UiKit.Button(card.GameObject, "CloseButton", TextKeys.BoardClose, Leaf, V(0.5f, 0f), V(380, 130), V(0, 105), () => panel.SetActive(false), fontSize: 64);
        panel.AddComponent(board);
        panel.AddComponent(new BestRunsBoard { board = board, lastWall = picture, lastWallFrame = frame.GameObject });
        return panel;
    }

    private static void BuildWinCoins(GameObject win, int coins)
    {
        var card = win.Find("Card")!;
        // Beside the title, the coins; beside the next-level control, the double one.
        var wc = new WinCoins { coins = coins };
        var line = Group(card, "Coins");
        line.Place(V(0.5f, 1f), V(240, 90), V(120, -62));
        Picture(line, "CoinIcon", "coin", Gold, V(0.5f), V(76, 76), V(-75, 0)).RaycastTarget = false;
        wc.earnedText = Label(line, "Earned", "+0", 64, Ink, V(0.5f), V(160, 90), V(45, 0));
        wc.doubleButton = UiKit.Button(card, "DoubleButton", "", Color.FromHex("#3F86C8"), V(0.5f, 0f), V(500, 120), V(-210, 78), wc.Double);
        wc.doubleLabel = Label(wc.doubleButton.GameObject, "Label", UiText.Get(TextKeys.CoinsWaiting), 40, Cream, V(0.5f), V(480, 110), Vector2.Zero);
        wc.doubleButton.Interactable = false;

        // The coin counter where the heads-up display has it (that display is hidden under the win
        // panel), so the coins paid are seen flying into it.
        var counter = Box(win, "CoinBox", Cream.WithAlpha(0.92f), LevelCanvasBuilder.CoinBoxAnchor, V(260, 110), LevelCanvasBuilder.CoinBoxPosition, radius: 55);
        counter.RaycastTarget = false;
        Picture(counter.GameObject, "CoinIcon", "coin", Gold, V(0f, 0.5f), V(80, 80), V(55, 0)).RaycastTarget = false;
        wc.totalText = Label(counter.GameObject, "CoinCounter", "0", 60, Ink, V(0.5f, 0.5f), V(150, 100), V(30, 0));
        wc.totalText.RaycastTarget = false;
        // From the card's coin icon: the card stands on the screen's bottom, its coin line 62 below its top.
        const float cardTop = LevelCanvasBuilder.ResultBottom + LevelCanvasBuilder.ResultHeight - 1920f / 2;
        wc.flyFrom = (V(0.5f, 0.5f), V(120 - 75, cardTop - 62));
        wc.flyTo = (LevelCanvasBuilder.CoinBoxAnchor, LevelCanvasBuilder.CoinBoxPosition + V(55 - 130, 0));
        wc.flyers = new UiRect[WinCoins.MaxFlyers];
        for (int i = 0; i < wc.flyers.Length; i++)
        {
            var coin = Picture(win, "FlyingCoin" + i, "coin", Gold, wc.flyFrom.Anchor, V(90, 90), wc.flyFrom.Position);
            coin.RaycastTarget = false;
            coin.GameObject.SetActive(false);
            wc.flyers[i] = coin.Rect!;
        }
        win.AddComponent(wc);
    }

    private static readonly Color Gold = Color.FromHex("#F2B632");

    /// <summary>A mortar puddle whose blend shape 0 raises it into a round dollop.</summary>
    internal static Mesh MortarBlob()
    {
        var mesh = MeshBuilder.Sphere(0.45f, 28, 18, "MortarBlob");
        var dollop = MeshBuilder.Sphere(0.45f, 28, 18, "MortarDollop");
        var pos = mesh.Positions;
        var peak = dollop.Positions;
        for (int i = 0; i < pos.Length; i++)
        {
            var p = pos[i];
            // The puddle: wide and flat. The dollop: the sphere itself, a little peaked.
            pos[i] = new Vector3(p.X * 1.35f, MathF.Max(p.Y, 0f) * 0.18f - 0.02f, p.Z * 1.35f);
            peak[i] = new Vector3(p.X, MathF.Max(p.Y, -0.1f) * 1.15f + 0.05f, p.Z);
        }
        mesh.RecalculateNormals();
        dollop.RecalculateNormals();
        mesh.AddBlendShape("Rise", dollop);
        return mesh;
    }
}
