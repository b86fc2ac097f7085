using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brickwork.Desktop;
using Brickwork.Engine.Render;
using Brickwork.Engine.Services;
using Brickwork.Engine.Ui;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Brickwork.Bench;

/// <summary>
/// The render benchmark: the render-check scene in the game's window against a bare Raylib-cs
/// program drawing the same meshes, sprites and UI, each in its own process (start-up and peak
/// memory are per process). Prints both side by side, then one line of ratios (game ÷ bare).
/// </summary>
internal static class RenderBench
{
    private const int Warmup = 120;
    private const int Measured = 600;
    private const int Runs = 3;

    public static int Run()
    {
        if (!WindowHost.DisplayAvailable(out var why))
        {
            Console.Error.WriteLine($"render benchmark: {why}; run it under a display (e.g. xvfb-run).");
            return 2;
        }
        WriteSpriteSheet();
        var game = new List<Result>();
        var bare = new List<Result>();
        for (int i = 0; i < Runs; i++)
        {
            // Alternate so that a slow moment of the machine hits both.
            bare.Add(Child("bare"));
            game.Add(Child("game"));
        }
        var g = Result.Median(game);
        var b = Result.Median(bare);
        Console.WriteLine($"{"",-22}{"game",12}{"bare",12}{"ratio",10}");
        Row("frame median (ms)", g.FrameMedianMs, b.FrameMedianMs);
        Row("frame p95 (ms)", g.FrameP95Ms, b.FrameP95Ms);
        Row("start-up (s)", g.StartupS, b.StartupS);
        Row("peak RSS (MiB)", g.PeakRssMiB, b.PeakRssMiB);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render_ratio={g.FrameMedianMs / b.FrameMedianMs:0.00} startup_ratio={g.StartupS / b.StartupS:0.00} rss_ratio={g.PeakRssMiB / b.PeakRssMiB:0.00}"));
        return 0;
    }

    /// <summary>The bare program's sprites: the game paints them in code, a bare program loads a picture.</summary>
    internal static string SpriteSheet => Path.Combine(Path.GetTempPath(), "brickwork-bench-sprites.png");

    private static unsafe void WriteSpriteSheet()
    {
        var pixels = SpriteAtlas.Paint();
        fixed (RlColor* p = pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = SpriteAtlas.Width, Height = SpriteAtlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(img, SpriteSheet)) throw new IOException($"The bare program's sprite sheet could not be written to \"{SpriteSheet}\".");
        }
    }

    private static void Row(string what, double game, double bare) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what,-22}{game,12:0.000}{bare,12:0.000}{game / bare,10:0.00}"));

    private sealed record Result(double FrameMedianMs, double FrameP95Ms, double StartupS, double PeakRssMiB)
    {
        public static Result Median(List<Result> rs)
        {
            static double M(IEnumerable<double> v)
            {
                var a = v.OrderBy(x => x).ToArray();
                return a[a.Length / 2];
            }
            return new Result(M(rs.Select(r => r.FrameMedianMs)), M(rs.Select(r => r.FrameP95Ms)), M(rs.Select(r => r.StartupS)), M(rs.Select(r => r.PeakRssMiB)));
        }
    }

    private static Result Child(string which)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var entry = Environment.GetCommandLineArgs()[0];
        // Under "dotnet Brickwork.Bench.dll" the host needs the assembly again; the apphost does not.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet" && entry.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) psi.ArgumentList.Add(entry);
        psi.ArgumentList.Add("render-child");
        psi.ArgumentList.Add(which);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("result ", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"The {which} run printed no result: {output} {err.Result}");
        var f = line.Split(' ');
        double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
        return new Result(D(1), D(2), D(3), D(4));
    }

    /// <summary>One measured run in this process: "result median p95 startup rss".</summary>
    public static int RunChild(string which)
    {
        var frameTimes = new double[Measured];
        double startup;
        if (which == "game") startup = RunGame(frameTimes);
        else startup = BareProgram.Run(frameTimes, Warmup);
        Array.Sort(frameTimes);
        double median = frameTimes[Measured / 2];
        double p95 = frameTimes[(int)(Measured * 0.95)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"result {median:0.0000} {p95:0.0000} {startup:0.0000} {PeakRssMiB():0.00}"));
        return 0;
    }

    private static double RunGame(double[] frameTimes)
    {
        var (world, host) = BusiestMoment.Open();
        using var owned = host;
        host.StepFrame();
        for (int i = 0; i < Warmup; i++) host.StepFrame();
        var shot = Environment.GetEnvironmentVariable("BRICKWORK_BENCH_SHOT");
        if (!string.IsNullOrEmpty(shot)) host.StepFrame(shot);
        var sw = new Stopwatch();
        int draws = 0;
        for (int i = 0; i < Measured; i++)
        {
            sw.Restart();
            host.StepFrame();
            frameTimes[i] = sw.Elapsed.TotalMilliseconds;
            draws += host.Scene!.DrawCalls;
        }
        Console.Error.WriteLine($"draw calls {draws / Measured} static shadow renders {host.Scene!.StaticShadowRenders} dynamic {host.Scene.DynamicShadowRenders}");
        _ = world;
        return 0;
    }

    internal static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    private static double PeakRssMiB()
    {
        foreach (var l in File.ReadLines("/proc/self/status"))
            if (l.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }
}

/// <summary>
/// The baseline: raylib's own shader and draw calls for the same objects the render-check scene
/// has (one DrawMesh per object, billboards for the fountain from a sprite sheet loaded as a picture,
/// shapes and text for the UI), in a window opened the same way.
/// </summary>
internal static unsafe class BareProgram
{
    public static double Run(double[] frameTimes, int warmup)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(720, 1280, "Brickwork bare");
        var cam = new Camera3D(new Vector3(0f, 4.2f, -7.5f), new Vector3(0f, 0.8f, 0f), Vector3.UnitY, 55f, CameraProjection.Perspective);
        var mat = Raylib.LoadMaterialDefault();
        var items = new List<(Raylib_cs.Mesh Mesh, Matrix4x4 M, RlColor C)>();
        void Add(Engine.Render.Mesh m, Vector3 pos, RlColor c)
        {
            var gm = new GpuMesh(m);
            items.Add((gm.Mesh, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(pos)), c));
        }
        Add(MeshBuilder.Plane(14f, 14f), Vector3.Zero, new RlColor(158, 168, 148, 255));
        var brick = MeshBuilder.RoundedBox(new Vector3(0.9f, 0.45f, 0.45f), 0.04f);
        for (int course = 0; course < 3; course++)
        for (int i = 0; i < 4; i++)
            Add(brick, new Vector3(-0.5f + i * 0.95f + (course % 2 == 0 ? 0f : 0.475f), 0.225f + course * 0.47f, 1.6f), new RlColor(194, 84, 56, 255));
        Add(MeshBuilder.Box(new Vector3(0.8f, 2f, 0.8f)), new Vector3(-1.2f, 1f, 0.5f), new RlColor(90, 128, 204, 255));
        Add(MeshBuilder.Box(new Vector3(1f, 0.8f, 0.8f)), new Vector3(-1.2f, 1f, -0.7f), new RlColor(76, 230, 255, 102));
        var blobMesh = MeshBuilder.Sphere(0.6f, 24, 16);
        var blob = new GpuMesh(blobMesh);
        var blended = (Vector3[])blobMesh.Positions.Clone();
        var sprites = Raylib.LoadTexture(RenderBench.SpriteSheet);
        var font = FontLoader.Load(FontLoader.DefaultPath);
        var rng = new Random(7);
        var parts = new List<(Vector3 P, Vector3 V, float Age)>();
        var level = "关卡 12"u8.ToArray().Append((byte)0).ToArray();
        var latin = "Brickwork render check"u8.ToArray().Append((byte)0).ToArray();
        var press = "Press me"u8.ToArray().Append((byte)0).ToArray();

        bool first = true;
        double startup = 0;
        float t = 0, emit = 0;
        var sw = new Stopwatch();
        for (int frame = 0; frame < warmup + frameTimes.Length + 1; frame++)
        {
            sw.Restart();
            float dt = 1f / 60f;
            t += dt;
            // The blob breathes: blend on the CPU, re-upload positions.
            float k = 0.5f + 0.5f * MathF.Sin(t * 2f);
            for (int i = 0; i < blended.Length; i++)
            {
                var p = blobMesh.Positions[i];
                blended[i] = Vector3.Lerp(p, new Vector3(p.X * 0.5f, -p.Y * 0.55f, p.Z * 0.5f), k);
            }
            blob.UpdateVertices(blended, blobMesh.Normals);
            // The fountain.
            emit += dt * 40f;
            while (emit >= 1f)
            {
                emit -= 1f;
                parts.Add((new Vector3(2f, 0.1f, 0.4f), new Vector3((float)rng.NextDouble() - 0.5f, 3.2f, (float)rng.NextDouble() - 0.5f), 0f));
            }
            for (int i = parts.Count - 1; i >= 0; i--)
            {
                var q = parts[i];
                q.Age += dt;
                q.V.Y -= 4f * dt;
                q.P += q.V * dt;
                if (q.Age > 1.4f) parts.RemoveAt(i); else parts[i] = q;
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(237, 230, 214, 255));
            Raylib.DrawRectangleGradientV(0, 0, 720, 1280, new RlColor(140, 191, 242, 255), new RlColor(237, 230, 214, 255));
            Raylib.BeginMode3D(cam);
            for (int i = 0; i < items.Count; i++)
            {
                mat.Maps[0].Color = items[i].C;
                Raylib.DrawMesh(items[i].Mesh, mat, items[i].M);
            }
            mat.Maps[0].Color = new RlColor(184, 179, 168, 255);
            Raylib.DrawMesh(blob.Mesh, mat, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0.8f, 0.6f, -1f)));
            var star = SpriteAtlas.Uv(ParticleSprite.Star);
            var src = new Rectangle(star.X * SpriteAtlas.Width, star.Y * SpriteAtlas.Height, SpriteAtlas.Cell, SpriteAtlas.Cell);
            for (int i = 0; i < parts.Count; i++)
                Raylib.DrawBillboardRec(cam, sprites, src, parts[i].P, new Vector2(0.2f, 0.2f), new RlColor(255, 230, 80, 255));
            Raylib.EndMode3D();
            Raylib.DrawRectangleRounded(new Rectangle(60, 40, 600, 200), 0.2f, 8, new RlColor(26, 36, 56, 217));
            Raylib.DrawTextEx(font, (sbyte*)System.Runtime.CompilerServices.Unsafe.AsPointer(ref level[0]), new Vector2(93, 68), 73, 0, new RlColor(255, 217, 26, 255));
            Raylib.DrawTextEx(font, (sbyte*)System.Runtime.CompilerServices.Unsafe.AsPointer(ref latin[0]), new Vector2(93, 170), 37, 0, RlColor.White);
            Raylib.DrawRectangleRounded(new Rectangle(93, 947, 533, 40), 1f, 8, new RlColor(38, 38, 46, 230));
            Raylib.DrawRectangle(93, 947, 133, 40, new RlColor(242, 140, 51, 255));
            Raylib.DrawRectangleRounded(new Rectangle(187, 1040, 347, 107), 0.6f, 8, new RlColor(51, 166, 77, 255));
            Raylib.DrawTextEx(font, (sbyte*)System.Runtime.CompilerServices.Unsafe.AsPointer(ref press[0]), new Vector2(288, 1072), 43, 0, RlColor.White);
            Raylib.DrawCircleSector(new Vector2(550, 740), 73, 90, 360, 24, new RlColor(242, 77, 115, 255));
            Raylib.EndDrawing();
            if (first)
            {
                first = false;
                startup = RenderBench.SinceProcessStart();
                continue;
            }
            int m = frame - 1 - warmup;
            if (m >= 0) frameTimes[m] = sw.Elapsed.TotalMilliseconds;
        }
        // GL objects go before the context does.
        Raylib.UnloadTexture(sprites);
        Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        return startup;
    }
}
