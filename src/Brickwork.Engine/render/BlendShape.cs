using System.Numerics;

namespace Brickwork.Engine.Render;

/// <summary>
/// One morph target of a <see cref="Mesh"/>: per-vertex offsets added to the base positions and
/// normals in proportion to the shape's weight (0..100, full offset at 100).
/// </summary>
public sealed class BlendShape
{
    internal BlendShape(string name, Vector3[] positionDeltas, Vector3[] normalDeltas)
    {
        Name = name;
        PositionDeltas = positionDeltas;
        NormalDeltas = normalDeltas;
    }

    public string Name { get; }

    /// <summary>Offsets of the positions at weight 100, one per vertex.</summary>
    public Vector3[] PositionDeltas { get; }

    /// <summary>Offsets of the normals at weight 100, one per vertex (the sum is renormalised).</summary>
    public Vector3[] NormalDeltas { get; }
}
