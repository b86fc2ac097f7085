using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// The loudness of what the device mixes, measured on the audio thread (raylib's mixed-output
/// processor): tests and diagnostics read it to know that sound really came out.
/// </summary>
internal static unsafe class AudioMeter
{
    private static double sumSquares;
    private static long samples;
    private static long mixes;
    private static readonly object Gate = new();
    private static bool attached;

    public static void Attach()
    {
        if (attached) return;
        attached = true;
        Raylib.AttachAudioMixedProcessor(&OnMixed);
    }

    public static void Detach()
    {
        if (!attached) return;
        attached = false;
        Raylib.DetachAudioMixedProcessor(&OnMixed);
    }

    /// <summary>Buffers mixed since the meter was attached (one per call of the mixed-output processor).</summary>
    public static long Mixes
    {
        get { lock (Gate) return mixes; }
    }

    /// <summary>Samples mixed since the last reset.</summary>
    public static long Samples
    {
        get { lock (Gate) return samples; }
    }

    /// <summary>The RMS since the last reset, and how many samples it covers.</summary>
    public static (double Rms, long Samples) ReadAndReset()
    {
        lock (Gate)
        {
            var r = samples == 0 ? 0 : Math.Sqrt(sumSquares / samples);
            var n = samples;
            sumSquares = 0;
            samples = 0;
            return (r, n);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMixed(void* buffer, uint frames)
    {
        // raylib mixes 32-bit float stereo.
        var f = (float*)buffer;
        int n = (int)frames * 2;
        double acc = 0;
        for (int i = 0; i < n; i++) acc += f[i] * (double)f[i];
        lock (Gate)
        {
            sumSquares += acc;
            samples += n;
            mixes++;
        }
    }
}
