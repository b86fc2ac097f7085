using System.Diagnostics;
using Brickwork.Testing;
using CsCheck;

namespace Brickwork.Bench;

/// <summary>
/// <c>fuzz N [SEED]</c>: N mutated level files through the load check, every accepted one played to its
/// win (the test run plays a sample). Prints the counts and the first failure with its mutation.
/// </summary>
internal static class FuzzBench
{
    public static int Run(int n, string? seed)
    {
        int refused = 0, won = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            LevelFuzz.Mutations.Sample(m =>
            {
                var r = LevelFuzz.Check(m, seconds: 1.5f, LevelFuzz.PlayToWin);
                Interlocked.Increment(ref r.Verdict == LevelFuzz.Verdict.Refused ? ref refused : ref won);
            }, iter: n, seed: seed);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e.Message);
            Console.WriteLine($"fuzz: FAILED after refused={refused} won={won}");
            return 1;
        }
        Console.WriteLine($"fuzz: cases={n} refused={refused} won={won} wall_s={clock.Elapsed.TotalSeconds:0.0}");
        return 0;
    }
}
