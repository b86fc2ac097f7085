namespace Brickwork.Engine.Render;

/// <summary>Something with blend-shape weights (0..100 by shape index) that clips can drive.</summary>
public interface IBlendShapeTarget
{
    int BlendShapeCount { get; }
    float GetBlendShapeWeight(int index);
    void SetBlendShapeWeight(int index, float weight);
}
