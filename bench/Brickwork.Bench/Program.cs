/*
 * Runs one benchmark or tool per process, chosen by the first argument, and hands its result back
 * as the exit code, 2 standing for a usage error. The benches that take options get the whole
 * argument array, mode word included, so their own values start at index 1. The render and memory
 * benchmarks start this program again through the render-child mode and read the result line it
 * prints.
 */
namespace Brickwork.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "";
        switch (mode)
        {
            case "frame":
                return FrameBench.Run();
            case "level":
                return LevelBench.Run(args);
            case "levels":
                return LevelsBench.Run(args);
            case "soak":
                return SoakBench.Run(args);
            case "sound":
                return SoundBench.Run();
            case "render":
                return RenderBench.Run(args);
            case "memory":
                return MemoryBench.Run(args);
            case "startup":
                return StartupBench.Run();
            case "scene":
                return StartupBench.RunScene(args);
            case "scene-dump":
                return SceneDump.Run(args);
            case "render-profile":
                return RenderProfile.Run(args);
            case "fuzz":
                // A count that is missing, not a number or below 1 becomes 10,000, so "fuzz 0 7"
                // runs 10,000 with "7" passed on as text.
                return FuzzBench.Run(args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 10_000, args.Length > 2 ? args[2] : null);
            // Without its operand a guarded mode fails the when clause and falls to the usage
            // text.
            case "schema" when args.Length > 1:
                Brickwork.Game.Content.Levels.LevelSchema.Write(args[1]);
                Console.WriteLine($"Wrote {args[1]}");
                return 0;
            case "level-json" when args.Length > 1:
                return LevelJson(args[1]);
            // The order must match Setup.Arguments, as in "render-child game 720x1280 0 auto",
            // where 0 courses means the largest shipped level.
            case "render-child" when args.Length > 4:
                return RenderBench.RunChild(args[1], RenderBench.Setup.Parse(args[2], args[3], args[4]));
            default:
                Console.Error.WriteLine("usage: Brickwork.Bench frame | level [--courses N] | levels N | soak N | sound | render [--size WxH,..] [--courses N,..] [--quality Q] [--runs N] | memory [--size WxH,..] [--quality Q] [--runs N] [--forms native,jit] [--native PATH] | startup | scene [--builds N] | scene-dump FILE [LEVEL..] | render-profile [--size WxH] [--quality Q] | fuzz [N [SEED]] | schema FILE | level-json NAME");
                return 2;
        }
    }

    // A listed level as a level file holds it: a generated one written out, to read or to start a hand-made file from.
    private static int LevelJson(string name)
    {
        var content = Brickwork.Game.BrickworkGame.LoadContent();
        if (!content.Descriptions.TryGetValue(name, out var level))
        {
            Console.Error.WriteLine($"level-json: the level list names no level \"{name}\"");
            return 2;
        }
        Console.WriteLine(level.ToJson());
        return 0;
    }
}
