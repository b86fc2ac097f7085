namespace Brickwork.Services.Analytics;

/// <summary>
/// The lines of a file, read in pieces through one buffer, so that a file of any size costs the same
/// memory. A line longer than the bound is not held: it is passed over and only reported as too long.
/// </summary>
internal sealed class LineReader
{
    private readonly Stream stream;
    private readonly int maxLine;
    private readonly byte[] buffer;
    private long bufferOffset;
    private int start;
    private int end;
    private long remaining;
    private bool skipping;
    private long skipFrom;

    /// <param name="stream">The file, read from where it stands.</param>
    /// <param name="length">How much of the file to read: what it held when it was opened, so a file that grows (or a device) cannot keep the reader going.</param>
    /// <param name="maxLine">The longest line held, in bytes; a longer one is passed over and reported as too long.</param>
    public LineReader(Stream stream, long length, int maxLine)
    {
        this.stream = stream;
        this.maxLine = maxLine;
        remaining = length;
        buffer = new byte[64 * 1024 + maxLine];
    }

    /// <summary>
    /// The next line, without its newline, valid until the next call; false at the end.
    /// <paramref name="tooLong"/>: the line was longer than the bound and <paramref name="line"/> is empty.
    /// <paramref name="torn"/>: the file ended without a newline after it.
    /// </summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public bool Next(out long offset, out ReadOnlySpan<byte> line, out bool tooLong, out bool torn)
    {
        while (true)
        {
            int newline = buffer.AsSpan(start, end - start).IndexOf((byte)'\n');
            if (newline >= 0)
            {
                int at = start;
                start += newline + 1;
                torn = false;
                if (newline > maxLine && !skipping)
                {
                    skipping = true;
                    skipFrom = bufferOffset + at;
                }
                return Found(at, newline, out offset, out line, out tooLong);
            }
            if (!skipping && end - start > maxLine)
            {
                skipping = true;
                skipFrom = bufferOffset + start;
            }
            if (skipping) start = end;
            if (remaining == 0)
            {
                if (!skipping && start == end)
                {
                    offset = bufferOffset + end;
                    line = default;
                    tooLong = torn = false;
                    return false;
                }
                int at = start;
                start = end;
                torn = true;
                return Found(at, end - at, out offset, out line, out tooLong);
            }
            Fill();
        }
    }

    private bool Found(int at, int length, out long offset, out ReadOnlySpan<byte> line, out bool tooLong)
    {
        tooLong = skipping;
        if (skipping)
        {
            skipping = false;
            offset = skipFrom;
            line = default;
            return true;
        }
        offset = bufferOffset + at;
        line = buffer.AsSpan(at, length);
        return true;
    }

    private void Fill()
    {
        // What is left of a line moves to the front; it is at most the bound, so there is always room after it.
        if (start > 0)
        {
            Buffer.BlockCopy(buffer, start, buffer, 0, end - start);
            bufferOffset += start;
            end -= start;
            start = 0;
        }
        int n = stream.Read(buffer, end, (int)Math.Min(buffer.Length - end, remaining));
        if (n == 0) remaining = 0; // shorter than it was
        else
        {
            end += n;
            remaining -= n;
        }
    }
}
