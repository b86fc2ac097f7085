using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Render;

/// <summary>
/// How a surface looks; shared by every renderer that uses it (a change shows on all of them). A
/// renderer's own colour, if set, replaces <see cref="Color"/> for that renderer only.
/// </summary>
public sealed class Material
{
    private float smoothness = 0.2f;

    public Material(string name = "Material") => Name = name ?? "Material";

    public Material(string name, Color color, MaterialMode mode = MaterialMode.Lit) : this(name)
    {
        Color = color;
        Mode = mode;
    }

    /// <summary>White and lit: what a renderer without a material of its own is drawn with. Shared; leave it as it is.</summary>
    public static Material Default { get; } = new("Default");

    public string Name { get; }

    /// <summary>The base colour; its alpha is the opacity of a <see cref="MaterialMode.Ghost"/> material.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>A texture the backend looks up by name, multiplied by the colour; null for none.</summary>
    public string? Texture { get; set; }

    public MaterialMode Mode { get; set; } = MaterialMode.Lit;

    /// <summary>0..1: how tight and bright the specular highlight of a lit material is (0: none).</summary>
    public float Smoothness
    {
        get => smoothness;
        set => smoothness = MathX.Clamp01(value);
    }

    public override string ToString() => $"{Name} ({Mode})";
}
