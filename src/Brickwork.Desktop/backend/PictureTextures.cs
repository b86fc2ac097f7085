using Brickwork.Engine.Storage;
using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// The textures of the pictures the interface shows from files (<see cref="Brickwork.Engine.Ui.Sprite.Picture"/>),
/// by path: each is read once, and again after the window writes a picture (the world's
/// <see cref="Brickwork.Engine.Services.Pictures.Version"/> moves on). A file that is missing, too
/// large or not an image gives no texture, and the picture draws nothing.
/// </summary>
internal sealed class PictureTextures(Logger log) : IDisposable
{
    // A kept picture is a few hundred kilobytes at most; anything far larger is not one of ours.
    private const long MaxFileBytes = 16 << 20;

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version = -1;
    }

    /// <summary>The picture's texture as of <paramref name="version"/>; false when the file gives none.</summary>
    public bool TryGet(string path, int version, out Texture2D texture)
    {
        if (!entries.TryGetValue(path, out var e))
        {
            e = new Entry();
            entries[path] = e;
        }
        if (e.Version != version)
        {
            e.Version = version;
            Unload(e);
            e.Texture = Load(path);
        }
        texture = e.Texture;
        return texture.Id != 0;
    }

    private Texture2D Load(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return default;
            if (info.Length > MaxFileBytes)
            {
                log.Warning($"The picture \"{path}\" is not shown: it is larger than a picture the game keeps.");
                return default;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return default;
        }
        var image = Raylib.LoadImage(path);
        if (image.Width <= 0 || image.Height <= 0)
        {
            Raylib.UnloadImage(image);
            log.Warning($"The picture \"{path}\" is not shown: it cannot be read as an image.");
            return default;
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private static void Unload(Entry e)
    {
        if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        e.Texture = default;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Unload(e);
        entries.Clear();
    }
}
