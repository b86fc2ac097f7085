namespace Brickwork.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Brickwork.Bench frame | render");
        return 2;
    }
}
