namespace Brickwork.Engine.Render;

/// <summary>A renderer of a fixed mesh (see <see cref="Renderer"/>).</summary>
public sealed partial class MeshRenderer : Renderer
{
    private protected override void Register(RenderRegistry registry) => registry.Add(this);

    private protected override void Unregister(RenderRegistry registry) => registry.Remove(this);
}
