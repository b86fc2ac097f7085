using System.Runtime.InteropServices;

namespace Brickwork.Engine.Tests.Storage;

/// <summary>A fact about file permissions, skipped for root, which reads and writes whatever a file's mode says.</summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    [DllImport("libc")]
    private static extern uint geteuid();

    public NotRootFactAttribute()
    {
        if (!OperatingSystem.IsWindows() && geteuid() == 0) Skip = "running as root: a file's mode does not stop root from reading it";
    }
}
