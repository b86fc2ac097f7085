using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

// The tests without a display run side by side; those with one (a window, the sound device) after
// them, one at a time: raylib's window, GL context and audio device are process-wide, and the real
// mouse and keys go to whichever window is on top.
[assembly: CollectionBehavior("Brickwork.Desktop.Tests.DisplayCollections", "Brickwork.Desktop.Tests")]

namespace Brickwork.Desktop.Tests;

/// <summary>
/// Each test class its own collection (run in parallel), except those that use the display: a class
/// with a window test, or in the "display" collection, goes to the "display" collection, which runs
/// alone after the others (so does the window fixture's "window" collection).
/// </summary>
public sealed class DisplayCollections : IXunitTestCollectionFactory
{
    private readonly CollectionPerClassTestCollectionFactory perClass;
    private readonly ITestCollection display;

    public DisplayCollections(ITestAssembly testAssembly, IMessageSink diagnosticMessageSink)
    {
        perClass = new CollectionPerClassTestCollectionFactory(testAssembly, diagnosticMessageSink);
        display = new TestCollection(testAssembly, Reflector.Wrap(typeof(DisplayCollection)), DisplayCollection.Name);
    }

    public string DisplayName => "display tests alone, the others side by side";

    public ITestCollection Get(ITypeInfo testClass)
    {
        var type = ((IReflectionTypeInfo)testClass).Type;
        var named = type.GetCustomAttributesData().FirstOrDefault(a => a.AttributeType == typeof(CollectionAttribute));
        if (named == null ? UsesDisplay(type) : named.ConstructorArguments is [{ Value: DisplayCollection.Name }]) return display;
        return perClass.Get(testClass);
    }

    private static bool UsesDisplay(Type type)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.GetCustomAttribute<WindowFactAttribute>() != null || m.GetCustomAttribute<SoundlessWindowFactAttribute>() != null) return true;
        }
        return false;
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DisplayCollection : ICollectionFixture<RealTime>
{
    public const string Name = "display";
}

/// <summary>
/// Held while a collection of window and sound tests runs: they keep to real time, so the level
/// fuzzer of the game's tests, which takes every core, waits for them (and they for it, when it came
/// first). The tests without a display run beside it.
/// </summary>
public sealed class RealTime : IDisposable
{
    private readonly IDisposable share = CoreShare.Beside();

    public void Dispose() => share.Dispose();
}
