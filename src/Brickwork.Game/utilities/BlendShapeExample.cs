using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Utilities;

/// <summary>
/// Grows blend shape 0 of the skinned mesh beside it by <see cref="blendSpeed"/> a frame (not per
/// second), from 0 while below 100, once in the component's life; it pauses while disabled.
/// </summary>
public sealed partial class BlendShapeExample : Component
{
    private SkinnedMeshRenderer? skinnedMeshRenderer;
    // Taken with the renderer; nothing reads it.
    private Mesh? skinnedMesh;
    private float blendOne;
    public float blendSpeed = 1f;
    private bool ok;

    /// <summary>The next weight the ramp applies.</summary>
    internal float BlendOne => blendOne;

    protected override void Awake()
    {
        skinnedMeshRenderer = GetComponent<SkinnedMeshRenderer>();
        skinnedMesh = skinnedMeshRenderer?.Mesh;
        _ = skinnedMesh;
    }

    protected override void OnEnable() => ok = true;

    protected override void OnDisable() => ok = false;

    protected override void Update()
    {
        if (!ok || !(blendOne < 100f)) return;
        skinnedMeshRenderer?.SetBlendShapeWeight(0, blendOne);
        blendOne += blendSpeed;
    }
}
