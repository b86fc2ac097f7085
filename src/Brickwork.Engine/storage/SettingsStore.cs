using System.Text.Json;

namespace Brickwork.Engine.Storage;

/// <summary>
/// The player's persistent state: named 32-bit integers in one JSON object, <c>settings.json</c> in
/// the data folder. Reads come from memory; every change is on disk, atomically, before the call
/// returns — unless the disk refuses it (full, read-only): then the values stay in memory, the next
/// change or <see cref="TrySaveAgain"/> writes them all, and <see cref="SaveFailures"/> counts the
/// changes that did not reach the disk, so the game can tell the player.
/// Opened by the host at start-up; used from the main thread (calls are also safe from others).
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    // A settings file is a few hundred bytes; anything far larger is not ours.
    private const long MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private readonly Logger? log;
    private readonly FileWriter write;
    private bool persist;
    private string? lastSaveError;
    private string? lastSaveReason;
    private string? notKeptAside;
    private int saveFailures;

    /// <summary>How the store puts a whole file on disk (<see cref="AtomicFile.Write"/>); tests give one that fails as a full disk does.</summary>
    public delegate void FileWriter(string path, ReadOnlySpan<byte> content);

    private SettingsStore(string? path, Logger? log, FileWriter? write = null)
    {
        FilePath = path;
        this.log = log;
        this.write = write ?? AtomicFile.Write;
        persist = path != null;
    }

    /// <summary>
    /// Why the last change is not on disk (the save failed, or the store cannot save in this run), or
    /// null when it is — and always null for an in-memory store.
    /// </summary>
    public string? SaveFault
    {
        get
        {
            lock (gate)
            {
                if (FilePath == null) return null;
                if (!persist) return notKeptAside ??= $"the settings file \"{FilePath}\" could not be kept aside, so nothing is saved in this run";
                return lastSaveError;
            }
        }
    }

    /// <summary>
    /// Why the last change is not on disk in a few words for the player (<see cref="FileFault.Reason"/>:
    /// "the disk is full"…), or null when it is. Allocates nothing.
    /// </summary>
    public string? SaveFaultReason
    {
        get
        {
            lock (gate)
            {
                if (FilePath == null) return null;
                return persist ? lastSaveReason : FileFault.Other;
            }
        }
    }

    /// <summary>How many changes of this run did not reach the disk when they were made (a retry does not count).</summary>
    public int SaveFailures
    {
        get { lock (gate) return saveFailures; }
    }

    /// <summary>
    /// After a failed save, writes every value again (room may have come back); true when the values
    /// are on disk (or there is nothing to save), false when they are still in memory only.
    /// </summary>
    public bool TrySaveAgain()
    {
        lock (gate)
        {
            if (FilePath == null || !persist) return FilePath == null;
            if (lastSaveError != null) Save(retry: true);
            return lastSaveError == null;
        }
    }

    /// <summary>The settings file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>False when the store lives in memory only (made so, or because its file could not be set aside).</summary>
    public bool IsPersistent => persist;

    /// <summary>A store that keeps nothing across instances (tests, tools).</summary>
    public static SettingsStore InMemory() => new(null, null);

    /// <summary>
    /// Opens <c>settings.json</c> in <paramref name="folder"/> (which must exist). A missing file is an
    /// empty store. A file that cannot be read is renamed to <c>settings.json.broken-&lt;UTC time&gt;</c>,
    /// the store starts empty, and <paramref name="log"/> gets one warning naming the new file. A file
    /// that reads but holds some values that are not usable (a string, a fraction, a bad key) keeps
    /// every other value: a copy of it as it was is kept under that name, the file is written again
    /// without them, and one warning names the keys left out.
    /// A temporary file left by a crash is removed; the settings file beside it is what counts.
    /// </summary>
    public static SettingsStore Open(string folder, Logger log) => Open(folder, log, null);

    /// <summary>As <see cref="Open(string, Logger)"/>, saving through <paramref name="write"/>.</summary>
    public static SettingsStore Open(string folder, Logger log, FileWriter? write)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(log);
        var store = new SettingsStore(Path.Combine(Path.GetFullPath(folder), FileName), log, write);
        store.Load();
        return store;
    }

    /// <summary>The value stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    /// <exception cref="ArgumentException">The key is null, empty or holds control characters.</exception>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Every stored key was checked on its way in: only one that is not there needs a look (the
        // game reads a few settings every frame).
        lock (gate)
        {
            if (values.TryGetValue(key, out int v)) return v;
            // A key read and not there (an option never changed) is checked once: the same text is good for ever.
            for (int i = 0; i < checkedAbsent.Length; i++) if (ReferenceEquals(checkedAbsent[i], key)) return defaultValue;
        }
        CheckKey(key);
        lock (gate)
        {
            checkedAbsent[nextChecked] = key;
            nextChecked = (nextChecked + 1) % checkedAbsent.Length;
        }
        return defaultValue;
    }

    // The last few keys read that the store did not hold, each checked already.
    private readonly string?[] checkedAbsent = new string?[16];
    private int nextChecked;

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; on disk before this returns.</summary>
    /// <exception cref="ArgumentException">The key is null, empty or holds control characters.</exception>
    public void SetInt(string key, int value)
    {
        CheckKey(key);
        lock (gate)
        {
            values[key] = value;
            Save();
        }
    }

    /// <exception cref="ArgumentException">The key is null, empty or holds control characters.</exception>
    public bool HasKey(string key)
    {
        CheckKey(key);
        lock (gate) return values.ContainsKey(key);
    }

    /// <summary>Removes one key (nothing happens if it is absent); on disk before this returns.</summary>
    /// <exception cref="ArgumentException">The key is null, empty or holds control characters.</exception>
    public void DeleteKey(string key)
    {
        CheckKey(key);
        lock (gate)
        {
            if (values.Remove(key)) Save();
        }
    }

    /// <summary>Erases every key; the file then holds an empty object. On disk before this returns.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            Save();
        }
    }

    /// <summary>
    /// A fingerprint of every key and value, the same whatever order they were stored in; allocates
    /// nothing (a recording takes one each frame).
    /// </summary>
    public ulong ContentHash()
    {
        ulong sum = 0;
        lock (gate)
        {
            foreach (var kv in values)
            {
                ulong h = Fnv.Text(Fnv.Offset, kv.Key);
                sum += Fnv.Int(h, kv.Value) * 0x9E3779B97F4A7C15UL;
            }
        }
        return sum;
    }

    /// <summary>The stored keys, in ordinal order (a copy).</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (gate)
            {
                var keys = new List<string>(values.Keys);
                keys.Sort(StringComparer.Ordinal);
                return keys;
            }
        }
    }

    /// <summary>
    /// A key is non-empty text without control characters or broken surrogate pairs (those would not
    /// survive the file's UTF-8). A bad key is a programming error, never player input.
    /// </summary>
    /// <exception cref="ArgumentException">The key breaks those rules; the message says how.</exception>
    public static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        string? fault = KeyFault(key);
        if (fault != null) throw new ArgumentException(fault, nameof(key));
    }

    internal static string? KeyFault(string key)
    {
        if (key.Length == 0) return "A settings key must not be empty.";
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            if (char.IsControl(c))
                return $"The settings key \"{Printable(key)}\" holds the control character U+{(int)c:X4} at {i}.";
            if (char.IsHighSurrogate(c) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c))
                return $"The settings key \"{Printable(key)}\" holds an unpaired surrogate at {i}.";
        }
        return null;
    }

    /// <summary>The text with its control characters and lone surrogates shown as '?': safe to echo to a terminal.</summary>
    public static string Printable(string key)
    {
        var chars = key.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i]) || char.IsSurrogate(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    // ---- the file ------------------------------------------------------------------------------

    private void Load()
    {
        string path = FilePath!;
        AtomicFile.TryDelete(AtomicFile.TempPathOf(path));
        string? fault;
        var leftOut = new List<string>();
        try
        {
            if (Directory.Exists(path)) fault = "it is a folder, not a file";
            else if (!File.Exists(path)) return;
            else fault = Parse(path, leftOut);
        }
        catch (FileNotFoundException)
        {
            return; // gone between the look and the read
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fault = "it cannot be read: " + e.Message;
        }
        if (fault != null)
        {
            values.Clear();
            SetAside(path, fault);
        }
        else if (leftOut.Count > 0)
        {
            KeepReadableValues(path, leftOut);
        }
    }

    /// <summary>
    /// Reads the file into <see cref="values"/>; the reason it is not a settings file at all, or null.
    /// A value that is not usable goes into <paramref name="leftOut"/> (key and why) and the rest are read.
    /// </summary>
    private string? Parse(string path, List<string> leftOut)
    {
        byte[]? bytes = BoundedFile.Read(path, MaxFileBytes, out string? readFault);
        if (bytes == null) return readFault;
        if (bytes.Length == 0) return "it is empty";
        // Editors on Windows like to start a hand-edited file with a byte-order mark.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        }
        catch (JsonException e)
        {
            return e.LineNumber is long line && e.BytePositionInLine is long pos
                ? $"it is not valid JSON (line {line + 1}, byte {pos + 1})"
                : "it is not valid JSON";
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"it holds a JSON {KindName(root.ValueKind)}, not an object";
            foreach (var p in root.EnumerateObject())
            {
                string? name = NameOf(p);
                string? keyFault = name == null ? "it holds a broken surrogate pair" : KeyFault(name);
                if (keyFault != null) leftOut.Add("a key that is not valid (" + keyFault.TrimEnd('.') + ")");
                else if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                    leftOut.Add($"\"{name}\" is {Describe(p.Value)}, not a 32-bit whole number");
                else values[name!] = v;
            }
        }
        return null;
    }

    // A name escaped as half a surrogate pair ("\ud800") is valid JSON but no text: reading it throws.
    private static string? NameOf(JsonProperty p)
    {
        try
        {
            return p.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "array",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };

    private static string Describe(JsonElement value)
    {
        string text = value.GetRawText();
        if (text.Length > 40) text = text[..40] + "…";
        if (value.ValueKind == JsonValueKind.Number) return text;
        string kind = KindName(value.ValueKind);
        return $"{(kind[0] is 'a' or 'o' ? "an" : "a")} {kind} ({text})";
    }

    private void SetAside(string path, string fault)
    {
        try
        {
            string aside = BrokenFile.KeepAside(path);
            log!.Warning($"The settings file \"{path}\" was not used because {fault}. It was kept as \"{Path.GetFileName(aside)}\"; settings start empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing now would replace a file we could neither read nor keep: stay in memory.
            persist = false;
            log!.Warning($"The settings file \"{path}\" was not used because {fault}, and it could not be kept aside ({e.Message}). Settings start empty and are not saved in this run.");
        }
    }

    /// <summary>Some values were left out: keep the file as it was, then write it again with the good ones.</summary>
    private void KeepReadableValues(string path, List<string> leftOut)
    {
        string what = string.Join("; ", leftOut);
        try
        {
            string aside = BrokenFile.KeepAside(path, copy: true);
            log!.Warning($"The settings file \"{path}\" holds values that cannot be used, which were left out: {what}. The other settings are kept; the file as it was is kept as \"{Path.GetFileName(aside)}\".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a copy, rewriting would lose what was left out: keep the file as it is.
            persist = false;
            log!.Warning($"The settings file \"{path}\" holds values that cannot be used, which were left out: {what}. The other settings are kept, but the file could not be copied aside ({e.Message}), so settings are not saved in this run.");
            return;
        }
        Save();
    }

    private void Save(bool retry = false)
    {
        if (!persist) return;
        string path = FilePath!;
        try
        {
            write(path, Serialise());
            if (lastSaveError != null)
            {
                lastSaveError = null;
                lastSaveReason = null;
                log!.Info($"The settings are saved again to \"{path}\".");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory for this run; the next change (or a retry) writes them all.
            bool first = lastSaveError == null;
            if (!retry) saveFailures++;
            lastSaveReason = FileFault.Reason(e);
            lastSaveError = $"the settings file \"{path}\" could not be written ({e.Message.TrimEnd('.')})";
            if (first)
            {
                log!.Error($"The settings could not be saved to \"{path}\" ({e.Message.TrimEnd('.')}). They are kept for this run, and saving is tried again at the next change.");
            }
        }
    }

    private byte[] Serialise()
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            for (int i = 0; i < keys.Count; i++) w.WriteNumber(keys[i], values[keys[i]]);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
