using Brickwork.Engine.Render;

namespace Brickwork.Engine.Animation;

/// <summary>What one track of a clip drives on its target object.</summary>
public enum AnimatedProperty
{
    LocalPosition,

    /// <summary>Quaternion keys, blended by <see cref="Brickwork.Engine.Scenes.MathX.Nlerp"/>.</summary>
    LocalRotation,

    LocalScale,

    /// <summary>The object's own active flag; it steps at each key (no blend).</summary>
    Active,

    /// <summary>One weight (0..100) of the <see cref="IBlendShapeTarget"/> on the target object.</summary>
    BlendShapeWeight,

    /// <summary>The colour of the <see cref="IColorTarget"/> on the target object.</summary>
    Color,
}
