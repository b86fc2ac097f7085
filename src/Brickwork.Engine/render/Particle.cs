using System.Numerics;

namespace Brickwork.Engine.Render;

/// <summary>
/// One live particle, as the backend draws it: a camera-facing sprite at <see cref="Position"/>
/// (world space, or the emitter's space: see <see cref="ParticleEffect.WorldSpace"/>), <see cref="Size"/>
/// across, in <see cref="Color"/>, turned by <see cref="Rotation"/> degrees in the screen plane.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public float Spin;
    public Color Color;

    /// <summary>Where the particle's colour starts and ends over its life.</summary>
    public Color StartColor;
    public Color EndColor;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1f;
}
