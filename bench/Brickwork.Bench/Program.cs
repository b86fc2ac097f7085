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
                return LevelBench.Run();
            case "sound":
                return SoundBench.Run();
            case "render":
                return RenderBench.Run();
            case "startup":
                return StartupBench.Run();
            case "render-profile":
                return RenderProfile.Run();
            case "render-child" when args.Length > 1:
                return RenderBench.RunChild(args[1]);
            default:
                Console.Error.WriteLine("usage: Brickwork.Bench frame | level | sound | render | startup | render-profile");
                return 2;
        }
    }
}
