using System.Globalization;
using System.Text;

namespace Brickwork.Engine.Storage;

/// <summary>
/// Writes the log to <c>brickwork.log</c> in the data folder, one timestamped line per message,
/// flushed per line so a crash keeps everything before it. At <see cref="MaxBytes"/> the file moves
/// to <c>brickwork.log.1</c> (older ones to <c>.2</c> … up to <see cref="KeepFiles"/>) and a new one
/// starts. Never throws: when the file cannot be written, one note goes to standard error and the
/// sink tries again at the next line.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "brickwork.log";
    public const long DefaultMaxBytes = 1 << 20;
    public const int DefaultKeepFiles = 3;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private readonly object gate = new();
    private readonly TextWriter errors;
    private readonly Func<DateTime> utcNow;
    private FileStream? stream;
    private bool failed;
    private bool disposed;

    /// <param name="folder">The data folder (must exist).</param>
    /// <param name="maxBytes">The size at which the file is rotated.</param>
    /// <param name="keepFiles">How many rotated files are kept beside the current one.</param>
    /// <param name="errors">Where the one note about a failing file goes; standard error by default.</param>
    /// <param name="utcNow">The clock of the timestamps; the system's UTC time by default.</param>
    public FileLogSink(string folder, long maxBytes = DefaultMaxBytes, int keepFiles = DefaultKeepFiles,
        TextWriter? errors = null, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1L);
        ArgumentOutOfRangeException.ThrowIfNegative(keepFiles);
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        MaxBytes = maxBytes;
        KeepFiles = keepFiles;
        // The log's own trouble cannot go through the log: standard error is the last resort.
#pragma warning disable RS0030
        this.errors = errors ?? Console.Error;
#pragma warning restore RS0030
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string FilePath { get; }
    public long MaxBytes { get; }
    public int KeepFiles { get; }

    /// <summary>The name of the rotated file <paramref name="n"/> (1 is the newest).</summary>
    public string RotatedPath(int n) => FilePath + "." + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Appends one line: "2025-01-31T12:00:00.000Z WARN message". Called by the logger, any thread.</summary>
    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (disposed) return;
            try
            {
                byte[] line = Format(level, message);
                var s = stream ??= OpenAppend();
                if (s.Length > 0 && s.Length + line.Length > MaxBytes) s = Rotate();
                s.Write(line);
                s.Flush();
                failed = false;
            }
            // Whatever goes wrong with the file, the game must not hear of it through its log calls.
            catch (Exception e)
            {
                CloseQuietly();
                if (failed) return;
                failed = true;
                try { errors.WriteLine($"Warning: the log file \"{FilePath}\" cannot be written ({e.Message}); log lines go to standard error only until it can."); }
                catch (Exception) { }
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            CloseQuietly();
        }
    }

    private byte[] Format(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Debug => "DEBUG", LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
        string stamp = utcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        // Stack traces span lines; indenting them keeps one entry per timestamp for whoever reads it.
        string body = message.Contains('\n') ? message.Replace("\r\n", "\n").Replace("\n", "\n    ") : message;
        return Utf8.GetBytes(stamp + " " + tag + " " + body + "\n");
    }

    private FileStream OpenAppend()
    {
        // Opening a named pipe for writing waits for a reader: the game would hang at its first log line.
        if (BoundedFile.IsPipeOrSocket(FilePath)) throw new IOException("it is not a regular file");
        // Others may read (tail) the log, and may move it while it is open (a second instance rotating).
        return new(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 4096, FileOptions.None);
    }

    private FileStream Rotate()
    {
        CloseQuietly();
        if (KeepFiles == 0) File.Delete(FilePath);
        else
        {
            File.Delete(RotatedPath(KeepFiles));
            for (int n = KeepFiles - 1; n >= 1; n--)
            {
                if (File.Exists(RotatedPath(n))) File.Move(RotatedPath(n), RotatedPath(n + 1), overwrite: true);
            }
            File.Move(FilePath, RotatedPath(1), overwrite: true);
        }
        stream = OpenAppend();
        return stream;
    }

    private void CloseQuietly()
    {
        var s = stream;
        stream = null;
        if (s == null) return;
        try { s.Dispose(); }
        catch (IOException) { }
    }
}
