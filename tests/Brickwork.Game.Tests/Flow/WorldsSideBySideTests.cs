using System.Reflection;
using Brickwork.Engine;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Mortar;

namespace Brickwork.Game.Tests.Flow;

/// <summary>
/// Worlds that step side by side on their own threads (the test runner's classes, the headless tools)
/// share nothing: a scratch list kept in a static let one world's strip switch another's press area.
/// </summary>
public class WorldsSideBySideTests
{
    // Collections that are not safe to share between threads: as a static they are one per process, not one per world.
    private static readonly Type[] Unshareable =
        [typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>), typeof(SortedDictionary<,>), typeof(LinkedList<>), typeof(System.Text.StringBuilder)];

    [Fact]
    public void NoStaticFieldOfTheEngineOrTheGame_IsAMutableCollection()
    {
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var shared = new List<string>();
        foreach (var assembly in new[] { typeof(World).Assembly, typeof(BrikController).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                foreach (var field in type.GetFields(statics))
                {
                    if (field.IsLiteral || field.IsDefined(typeof(ThreadStaticAttribute))) continue;
                    var t = field.FieldType;
                    var open = t.IsGenericType ? t.GetGenericTypeDefinition() : t;
                    if (Array.IndexOf(Unshareable, open) >= 0) shared.Add($"{type.FullName}.{field.Name} ({t.Name})");
                }
            }
        }
        Assert.Empty(shared);
    }

    // A world with a strip on it: its bed's box and its lump's box, as the wall builder gives it.
    private static (HeadlessHost Host, CementSwipeController Strip, BoxCollider[] Boxes) Strip()
    {
        var host = HeadlessHost.WithoutDisk();
        var bricks = new GameObject("Bricks").AddComponent<BrikController>();
        bricks.masterokForCement.Add(new GameObject("SpreadTrowel"));
        var go = new GameObject("Cement0");
        var boxes = new[] { go.AddComponent<BoxCollider>(), go.AddComponent<BoxCollider>() };
        return (host, go.AddComponent<CementSwipeController>(), boxes);
    }

    [Fact]
    public void StripsInWorldsOnOtherThreads_SwitchOnlyTheirOwnBoxes()
    {
        const int Worlds = 4, Rounds = 20_000;
        using var start = new Barrier(Worlds);
        var faults = new string?[Worlds];
        var threads = new Thread[Worlds];
        for (int w = 0; w < Worlds; w++)
        {
            int me = w;
            threads[w] = new Thread(() =>
            {
                var (host, strip, boxes) = Strip();
                using (host)
                {
                    start.SignalAndWait();
                    try
                    {
                        for (int round = 0; round < Rounds && faults[me] == null; round++)
                        {
                            bool on = (round + me) % 2 == 0;
                            strip.Pressable(on);
                            foreach (var box in boxes)
                                if (box.Enabled != on) faults[me] = $"round {round}: a box of world {me} is {(box.Enabled ? "on" : "off")} after Pressable({on})";
                        }
                    }
                    catch (Exception e)
                    {
                        faults[me] = e.GetType().Name + ": " + e.Message;
                    }
                }
            });
            threads[w].Start();
        }
        foreach (var t in threads) t.Join();
        Assert.True(Array.TrueForAll(faults, f => f == null), string.Join("; ", faults));
    }
}
