using System.Numerics;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Render;

/// <summary>
/// The scene's directional light (sun) and its ambient. It shines along its object's +Z axis. One per
/// scene: while several are live the first one enabled is used (<see cref="RenderRegistry.MainLight"/>).
/// </summary>
public sealed partial class Light : Component
{
    public Color Color = Color.White;
    public float Intensity = 1f;

    /// <summary>Ambient light from above (sky) and from below (ground), blended by the normal's height.</summary>
    public Color AmbientSky = new(0.60f, 0.65f, 0.75f);
    public Color AmbientGround = new(0.35f, 0.32f, 0.28f);

    /// <summary>0: no shadows; 1: shadowed surfaces get ambient light only.</summary>
    public float ShadowStrength = 0.6f;

    /// <summary>The direction the light travels, in world space (unit length).</summary>
    public Vector3 Direction => Transform.Forward;

    internal override void EngineEnable() => World.Rendering.Add(this);

    internal override void EngineDisable() => World.Rendering.Remove(this);
}
