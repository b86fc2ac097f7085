using CsCheck;

namespace Brickwork.Game.Tests.Fuzz;

/// <summary>
/// Mutated copies of the shipped level files: each is refused with a message naming its file and the
/// field, or accepted and then stands in its scene; a sample of the accepted is played to its win.
/// The long run is <c>dotnet run -c Release --project bench/Brickwork.Bench -- fuzz N</c>.
/// </summary>
[Collection(nameof(LevelFuzzTests))]
public class LevelFuzzTests
{
    [Fact]
    public void MutatedLevelFiles_AreRefusedNamingTheField_OrStandAndAreWon()
    {
        int refused = 0, stood = 0, won = 0;
        using var alone = CoreShare.Alone();
        LevelFuzz.Mutations.Sample(m =>
        {
            // Every accepted mutant stands for a while; one in sixteen is also played to its win by the bot.
            var r = LevelFuzz.Check(m, seconds: 1f, play: m.Choice % 16 == 0 ? LevelFuzz.PlayToWin : null);
            Interlocked.Increment(ref r.Verdict == LevelFuzz.Verdict.Refused ? ref refused : ref r.Verdict == LevelFuzz.Verdict.Won ? ref won : ref stood);
        }, iter: 3000);
        // Both outcomes are exercised, or the mutations have stopped testing anything.
        Assert.True(refused > 300, $"refused {refused}");
        Assert.True(stood + won > 300, $"accepted {stood + won}");
        Assert.True(won > 15, $"won {won}");
    }
}

/// <summary>
/// The fuzzer runs on every core at once: alone, after the other tests, so it neither slows them nor
/// shifts what they measure; and apart from the desktop tests' window and sound tests (<see cref="CoreShare"/>).
/// </summary>
[CollectionDefinition(nameof(LevelFuzzTests), DisableParallelization = true)]
public sealed class LevelFuzzCollection;
