using System.Numerics;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Render;

/// <summary>
/// What draws a mesh on its object. While the component is enabled on an active object it is in the
/// world's <see cref="RenderRegistry"/>; the host draws it after each frame with the object's world
/// matrix. Its colour (<see cref="IColorTarget"/>) is the material's unless set here, so that clips
/// can tint one object without touching the shared material.
/// </summary>
public abstract partial class Renderer : Component, IColorTarget
{
    private Mesh? mesh;
    private Material material = Material.Default;
    private Color colorOverride;
    private bool hasColorOverride;

    /// <summary>Drawn only while true (it stays in the registry either way).</summary>
    public bool Visible = true;
    public bool CastShadows = true;
    public bool ReceiveShadows = true;

    /// <summary>The shared geometry; null draws nothing.</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            if (ReferenceEquals(mesh, value)) return;
            mesh = value;
            OnMeshChanged();
            Touch();
        }
    }

    /// <summary>The shared material; setting null gives <see cref="Material.Default"/>.</summary>
    public Material Material
    {
        get => material;
        set
        {
            value ??= Material.Default;
            if (ReferenceEquals(material, value)) return;
            material = value;
            Touch();
        }
    }

    /// <summary>The colour this renderer is drawn in: its own if one was set, else the material's.</summary>
    public Color Color
    {
        get => hasColorOverride ? colorOverride : material.Color;
        set
        {
            colorOverride = value;
            hasColorOverride = true;
        }
    }

    public bool HasColorOverride => hasColorOverride;

    /// <summary>Goes back to the material's colour.</summary>
    public void ClearColorOverride() => hasColorOverride = false;

    public Matrix4x4 LocalToWorld => Transform.LocalToWorld;

    private protected virtual void OnMeshChanged() { }

    private protected abstract void Register(RenderRegistry registry);

    private protected abstract void Unregister(RenderRegistry registry);

    internal override void EngineEnable() => Register(World.Rendering);

    internal override void EngineDisable() => Unregister(World.Rendering);

    // The backend groups what it draws by mesh and material; tell it when a live one changes.
    private void Touch()
    {
        if (owner != null && live) World.Rendering.Touch();
    }
}
