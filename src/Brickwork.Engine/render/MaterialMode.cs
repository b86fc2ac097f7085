namespace Brickwork.Engine.Render;

/// <summary>How a material is shaded.</summary>
public enum MaterialMode
{
    /// <summary>Opaque, lit by the scene's light and ambient, casts and receives shadows.</summary>
    Lit,

    /// <summary>Opaque, drawn in its colour as it is (no light, no shadows).</summary>
    Unlit,

    /// <summary>Translucent (the colour's alpha), drawn after everything opaque without writing depth; casts no shadow.</summary>
    Ghost,
}
