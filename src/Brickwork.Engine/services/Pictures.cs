namespace Brickwork.Engine.Services;

/// <summary>
/// Pictures of the world kept in the data folder's <c>pictures/</c> (the last finished wall, say). The
/// game asks for one by name; the window takes it from the next frame it draws — the scene alone, under
/// the canvases — scaled down, writes it whole or not at all, and counts <see cref="Version"/> up so that
/// a picture on screen is read again. The interface shows one through
/// <see cref="Ui.Sprite.Picture"/> of <see cref="PathOf"/>. Headless there is no window: a request
/// waits unanswered until the next replaces it. Used from the main thread.
/// </summary>
public sealed class Pictures
{
    public const string FolderName = "pictures";

    private string? pending;

    /// <summary>Where the pictures are kept; null when the run keeps none (no data folder).</summary>
    public string? Folder { get; set; }

    /// <summary>How many pictures the window has written in this run.</summary>
    public int Version { get; private set; }

    /// <summary>The name asked for and not yet taken, or null.</summary>
    public string? Pending => pending;

    /// <summary>The file of the picture called <paramref name="name"/>, or null when no pictures are kept.</summary>
    /// <exception cref="ArgumentException">The name is not plain letters, digits, '-' and '_'.</exception>
    public string? PathOf(string name)
    {
        CheckName(name);
        return Folder == null ? null : Path.Combine(Folder, name + ".png");
    }

    /// <summary>Whether a file is kept for the picture called <paramref name="name"/> (it may still be damaged: then it shows nothing).</summary>
    public bool Has(string name) => PathOf(name) is { } path && File.Exists(path);

    /// <summary>Asks for a picture of the next drawn frame, kept as <paramref name="name"/> (in place of an earlier one).</summary>
    /// <exception cref="ArgumentException">The name is not plain letters, digits, '-' and '_'.</exception>
    public void Capture(string name)
    {
        CheckName(name);
        pending = name;
    }

    /// <summary>For the window: the file the pending picture goes to (the request is taken), or null when none is asked for or none is kept.</summary>
    public string? TakeRequest()
    {
        string? name = pending;
        pending = null;
        return name == null ? null : PathOf(name);
    }

    /// <summary>For the window: a picture has been written whole.</summary>
    public void Written() => Version++;

    private static void CheckName(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (char c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')
                throw new ArgumentException($"A picture's name is letters, digits, '-' and '_'; \"{name}\" is not.", nameof(name));
        }
    }
}
