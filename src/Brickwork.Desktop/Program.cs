namespace Brickwork.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("brickwork: the window is not built yet.");
        return 1;
    }
}
