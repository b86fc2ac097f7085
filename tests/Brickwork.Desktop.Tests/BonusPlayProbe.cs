using System.Globalization;
using Brickwork.Desktop.Backend;
using Brickwork.Engine;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Ui;
using Brickwork.Game;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Mortar;

namespace Brickwork.Desktop.Tests;

/// <summary>
/// The bonus yard in the window with the real mouse (xdotool at the drawn pixels): the menu's Bonus
/// control clicked, a piece swept up by a sweep through it and carried out through its gap, another
/// pressed on its inner half and pushed out. With a folder given it also plays the yard into a dead
/// end and writes bonus-1-gesture.png (the first visit's hand), bonus-2-sweep.png (a piece carried by
/// the sweep), bonus-3-yard.png (two out, one spent, one on its way), bonus-4-stuck.png (the reason
/// on the stuck yard), bonus-5-new.png (the yard started again) and bonus-6-swept.png (the next yard
/// swept clean).
/// Run as a child process of the tests: "bonus-play [SHOTS [WxH]]" (the window's size, by default the portrait one). Prints "out=…", "touches=…", "gesture=…".
/// </summary>
internal static class BonusPlayProbe
{
    public static int Run(string? shots, string? size = null)
    {
        var (width, height) = AutoplayShotsProbe.Size(size);
        using var data = new TempFolder();
        if (shots != null) Directory.CreateDirectory(shots);
        var world = new World();
        world.Log.AddSink(new StderrLogSink());
        GameServices.Install(world, data.Path, 1);
        world.Services.Config["Ads:FillRate"] = "0";
        world.Services.Settings.SetInt(PrefKeys.NumLevel, 1);
        if (Program.ProbeLanguage is Language language) world.Services.Settings.SetInt(PrefKeys.Language, (int)language);
        BrickworkGame.Install(world, BrickworkGame.LoadContent());
        using var window = new WindowHost(world) { FixedDt = 1f / 60f };
        using var entered = world.Enter();
        window.Open(width, height, fullscreen: false, noAudio: true);
        var host = new WindowStageHost(window, world);
        var p = new StagePlayer(host, world);
        var yard = new YardPlayer(host, world);
        void Shoot(string name)
        {
            if (shots == null) return;
            host.ShootNext(Path.Combine(shots, "bonus-" + name + ".png"));
            host.Frame();
        }
        string Out() => world.Find("Out")!.GetComponent<Text>()!.Value;

        p.Until(() => world.Find("BonusButton")?.ActiveInHierarchy == true, "the menu", 600);
        p.Frames(20);
        p.Tap(StagePlayer.CentreOf(world.Find("BonusButton")!));
        p.Until(() => world.ActiveSceneName == "Bonus" && world.Find("Gesture") != null, "the bonus yard");
        p.Frames(30); // the hand down on its piece, pressing
        bool gesture = world.Find("Gesture")!.ActiveInHierarchy;
        Shoot("1-gesture");

        // A sweep from the floor inside, through the piece in front of the bottom gap and on out.
        var piece = yard.Piece(5);
        var gap = yard.GapNear(piece.Transform.Position);
        yard.SweepThrough(piece, 0.3f, gap * 0.85f);
        bool picked = Array.IndexOf(CementMainController.mc_this.selectTransforms, piece) >= 0;
        Shoot("2-sweep");
        yard.Carry(piece, gap, gap * 1.45f);
        host.Release();
        host.Frame();
        // Pressed on its inner half and pushed out.
        yard.PushOut(yard.Piece(9), -0.07f);
        p.Frames(2);
        Console.WriteLine($"picked={picked}");
        Console.WriteLine($"gesture={gesture}");
        Console.WriteLine(Out().Replace("Out: ", "out=", StringComparison.Ordinal));
        Console.WriteLine($"touches={CementMainController.mc_this.countTouchWall.ToString(CultureInfo.InvariantCulture)}");

        if (shots != null)
        {
            // One spent against a wall, one more swept out (the README's picture on its way), then
            // the other six into walls: nothing can move.
            yard.PushIntoWall(yard.Piece(3));
            piece = yard.Piece(1);
            gap = yard.GapNear(piece.Transform.Position);
            yard.SweepThrough(piece, 0.3f, gap * 0.9f);
            Shoot("3-yard");
            yard.Carry(piece, gap, gap * 1.45f);
            host.Release();
            host.Frame();
            yard.Step = 0.06f;
            foreach (int i in new[] { 7, 0, 2, 4, 6, 8 }) yard.PushIntoWall(yard.Piece(i));
            p.Frames(20);
            Shoot("4-stuck");
            string again = ShippedTexts.In(Program.ProbeLanguage ?? Language.Default, TextKeys.BonusOut).Replace("{0}", "0", StringComparison.Ordinal).Replace("{1}", "10", StringComparison.Ordinal);
            p.Until(() => world.Find("Out")!.GetComponent<Text>()!.Value == again, "the yard again");
            p.Frames(20);
            Shoot("5-new");

            // The new yard swept clean: the celebration.
            foreach (int i in new[] { 1, 3, 5, 7, 9, 0, 2, 4, 6, 8 }) yard.PushOut(yard.Piece(i));
            p.Frames(25);
            Shoot("6-swept");
            Console.WriteLine($"coins={world.Services.Settings.GetInt(PrefKeys.CoinCount, 0).ToString(CultureInfo.InvariantCulture)}");
        }
        return picked ? 0 : 1;
    }
}
