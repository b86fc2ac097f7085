using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brickwork.Engine.Input;
using Brickwork.Engine.Storage;
using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// Every press and release of mouse button 1 as the window system delivers them, in order. raylib
/// keeps only the button's state at each event poll, so a click whose press and release arrive in one
/// poll (a quick click, a touchpad tap) looks like nothing happened. Here GLFW's own button callback
/// is wrapped: each edge goes to <see cref="WindowEdges"/> as it comes (the engine's queue gives each
/// its frame), then raylib's callback runs as before.
/// <para>
/// The raylib library that Raylib-cs ships carries GLFW inside it without exporting it, so
/// <c>glfwSetMouseButtonCallback</c> is found through the library's symbol table (offset from an
/// exported raylib function). Where that fails (another build, another system), <see cref="Hooked"/>
/// stays false and the input falls back to raylib's per-poll view.
/// </para>
/// </summary>
internal static unsafe class GlfwButtons
{
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;

    /// <summary>Whether button edges come from the callback.</summary>
    public static bool Hooked { get; private set; }

    /// <summary>Installs the callback on raylib's window (after InitWindow); false, with a log line, when it cannot.</summary>
    public static bool Hook(Logger log)
    {
        if (Hooked) return true;
        try
        {
            var window = (nint)Raylib.GetWindowHandle();
            var set = FindGlfwFunction("glfwSetMouseButtonCallback"u8);
            if (window == 0 || set == 0)
            {
                log.Info("Mouse buttons: raylib's view per event poll (the window system's button callback could not be reached)");
                return false;
            }
            var install = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)set;
            previous = install(window, &OnButton);
            Hooked = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or BadImageFormatException or DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"Mouse buttons: raylib's view per event poll ({ex.Message})");
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // GLFW_MOUSE_BUTTON_1; GLFW_PRESS 1, GLFW_RELEASE 0.
        if (button == 0 && action is 0 or 1) WindowEdges.Add(InputEdge.Pointer(action == 1));
        if (previous != null) previous(window, button, action, mods);
    }

    /// <summary>The address of a GLFW function inside raylib's library, or 0 where it cannot be found.</summary>
    internal static nint FindGlfwFunction(ReadOnlySpan<byte> name)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        if (!NativeLibrary.TryGetExport(lib, "GetWindowHandle", out var anchor)) return 0;
        var path = MappedFile(anchor);
        if (path == null) return 0;
        var bytes = File.ReadAllBytes(path);
        ulong anchorValue = SymbolValue(bytes, "GetWindowHandle"u8);
        ulong target = SymbolValue(bytes, name);
        if (anchorValue == 0 || target == 0) return 0;
        return (nint)((ulong)anchor - anchorValue + target);
    }

    // The file mapped at an address of this process.
    private static string? MappedFile(nint address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            ulong from = Convert.ToUInt64(line[..dash], 16), to = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if (a < from || a >= to) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    // A symbol's value in a 64-bit little-endian ELF file's full symbol table (local symbols too); 0 when absent.
    private static ulong SymbolValue(ReadOnlySpan<byte> elf, ReadOnlySpan<byte> name)
    {
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[4] != 2 || elf[5] != 1) return 0;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        for (int s = 0; s < shnum; s++)
        {
            var sh = elf.Slice(checked((int)shoff + s * shentsize), shentsize);
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]);
            if (type != 2) continue; // SHT_SYMTAB
            int off = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]));
            int size = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]));
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            var strh = elf.Slice(checked((int)shoff + link * shentsize), shentsize);
            int stroff = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strh[0x18..]));
            for (int e = off; e + 24 <= off + size; e += 24)
            {
                int nameOff = (int)BinaryPrimitives.ReadUInt32LittleEndian(elf[e..]);
                var str = elf[(stroff + nameOff)..];
                if (!str.StartsWith(name) || str.Length <= name.Length || str[name.Length] != 0) continue;
                if ((elf[e + 4] & 0xF) != 2) continue; // STT_FUNC
                return BinaryPrimitives.ReadUInt64LittleEndian(elf[(e + 8)..]);
            }
        }
        return 0;
    }
}
