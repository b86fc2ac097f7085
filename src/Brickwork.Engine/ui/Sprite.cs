namespace Brickwork.Engine.Ui;

/// <summary>
/// A picture by name. The window draws each named sprite in code (shapes, faces, icons), so content
/// ships no image files; an unknown name is drawn as a plain tinted rectangle.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>The image file a <see cref="Picture"/> shows; null for a picture drawn in code.</summary>
    public string? PicturePath { get; private init; }

    /// <summary>
    /// A picture from an image file (one the window wrote, see <see cref="Services.Pictures"/>), drawn
    /// whole inside its rectangle at its own shape; a missing or damaged file draws nothing.
    /// </summary>
    public static Sprite Picture(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new Sprite(PictureName) { PicturePath = path };
    }

    /// <summary>The name every picture from a file goes by.</summary>
    public const string PictureName = "picture";

    public override string ToString() => Name;
}
