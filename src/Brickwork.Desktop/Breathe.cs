using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;

namespace Brickwork.Desktop;

/// <summary>Moves the blob's blend shape back and forth, so skinned re-uploads are exercised.</summary>
internal sealed partial class Breathe : Component
{
    private SkinnedMeshRenderer? target;
    private float t;

    protected override void Start() => target = GameObject.GetComponent<SkinnedMeshRenderer>();

    protected override void Update()
    {
        t += Time.DeltaTime;
        target?.SetBlendShapeWeight(0, 50f + 50f * MathF.Sin(t * 2f));
    }
}
