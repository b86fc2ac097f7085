namespace Brickwork.Engine.Storage;

/// <summary>64-bit FNV-1a over the pieces of a state, for fingerprints that allocate nothing (not for security).</summary>
public static class Fnv
{
    public const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Byte(ulong h, byte b) => (h ^ b) * Prime;

    public static ulong Int(ulong h, int v)
    {
        for (int i = 0; i < 4; i++) h = Byte(h, (byte)(v >> (i * 8)));
        return h;
    }

    public static ulong Long(ulong h, long v)
    {
        for (int i = 0; i < 8; i++) h = Byte(h, (byte)(v >> (i * 8)));
        return h;
    }

    /// <summary>The float's exact bits: a run that repeats frame for frame repeats them too.</summary>
    public static ulong Float(ulong h, float v) => Int(h, BitConverter.SingleToInt32Bits(v));

    public static ulong Text(ulong h, string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            h = Byte(Byte(h, (byte)c), (byte)(c >> 8));
        }
        return Byte(h, 0); // so that "ab"+"c" and "a"+"bc" differ
    }
}
