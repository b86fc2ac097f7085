// One window at a time: raylib's window, GL context and audio device are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Brickwork.Desktop.Tests
{
    using System.Runtime.CompilerServices;

    internal static class RealTime
    {
        // The window and sound tests keep to real time: the level fuzzer, which takes every core, waits
        // for them to end (and they for it, when it came first). Held for the life of the test process.
        internal static IDisposable? Share { get; private set; }

        [ModuleInitializer]
        internal static void KeepTheFuzzerApart() => Share = CoreShare.Beside();
    }
}
