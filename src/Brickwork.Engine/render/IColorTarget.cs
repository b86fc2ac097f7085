namespace Brickwork.Engine.Render;

/// <summary>Something with a colour that clips can drive (a material colour, a UI image or text).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
