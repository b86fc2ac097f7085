namespace Brickwork.Engine.Input;

/// <summary>
/// One press or release as the window went through it: of the pointer (channel 0) or of one key
/// (channel = its <see cref="KeyCode"/>, so a channel's bit is the key's <see cref="KeyBits"/> bit).
/// </summary>
public readonly struct InputEdge
{
    private readonly byte channel;
    private readonly bool down;

    private InputEdge(byte channel, bool down)
    {
        this.channel = channel;
        this.down = down;
    }

    /// <summary>The pointer (mouse button 1 or the first touch) went down (<paramref name="down"/>) or up.</summary>
    public static InputEdge Pointer(bool down) => new(0, down);

    /// <summary><paramref name="key"/> went down or up; <see cref="KeyCode.None"/> is no edge (see <see cref="IsNone"/>).</summary>
    public static InputEdge Key(KeyCode key, bool down) => new(key == KeyCode.None ? NoChannel : (byte)((int)key & 31), down);

    private const byte NoChannel = 0xFF;

    /// <summary>0 the pointer, else the key's code.</summary>
    public int Channel => channel;

    /// <summary>The channel's bit: 1 for the pointer, the key's <see cref="KeyBits.Of"/> bit for a key.</summary>
    public uint Bit => IsNone ? 0u : 1u << channel;

    public bool Down => down;

    public bool IsPointer => channel == 0;

    /// <summary>A key the engine does not pass on: no edge at all.</summary>
    public bool IsNone => channel == NoChannel;
}
