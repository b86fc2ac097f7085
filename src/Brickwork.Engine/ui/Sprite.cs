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

    public override string ToString() => Name;
}
