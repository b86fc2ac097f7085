namespace Brickwork.Engine.Render;

/// <summary>
/// What the host draws after each frame: the cameras, lights, renderers and particle effects that are
/// live now (enabled components on active objects). The lists change only inside
/// <see cref="World.Step"/>; iterate them with <c>for</c> or <c>foreach</c>, neither allocates.
/// </summary>
public sealed class RenderRegistry
{
    private readonly World world;
    private readonly List<Camera> cameras = new();
    // Room for a level from the start, so that objects shown in play do not grow the lists.
    private readonly List<MeshRenderer> meshRenderers = new(512);
    private readonly List<SkinnedMeshRenderer> skinnedRenderers = new(128);
    private readonly List<Light> lights = new();
    private readonly List<ParticleEffect> particleEffects = new(128);

    internal RenderRegistry(World world) => this.world = world;

    internal World World => world;

    /// <summary>
    /// Goes up whenever a renderer joins or leaves, or a live renderer changes its mesh or material:
    /// what the backend's batches are built from. Transforms, colours and flags are read every frame.
    /// </summary>
    public int Version { get; private set; }

    public LiveList<Camera> Cameras => new(cameras);
    public LiveList<MeshRenderer> MeshRenderers => new(meshRenderers);
    public LiveList<SkinnedMeshRenderer> SkinnedRenderers => new(skinnedRenderers);
    public LiveList<Light> Lights => new(lights);
    public LiveList<ParticleEffect> ParticleEffects => new(particleEffects);

    public Camera? MainCamera
    {
        get
        {
            for (int i = cameras.Count - 1; i >= 0; i--) if (cameras[i].IsMain) return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>The light the scene is lit by: the first live one, or null (the backend's default light).</summary>
    public Light? MainLight => lights.Count > 0 ? lights[0] : null;

    internal void AddCamera(Camera c) => cameras.Add(c);
    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    internal void Add(MeshRenderer r) => Join(meshRenderers, r);
    internal void Remove(MeshRenderer r) => Leave(meshRenderers, r);
    internal void Add(SkinnedMeshRenderer r) => Join(skinnedRenderers, r);
    internal void Remove(SkinnedMeshRenderer r) => Leave(skinnedRenderers, r);
    internal void Add(Light l) => Join(lights, l);
    internal void Remove(Light l) => Leave(lights, l);
    internal void Add(ParticleEffect e) => Join(particleEffects, e);
    internal void Remove(ParticleEffect e) => Leave(particleEffects, e);

    internal void Touch() => Version++;

    private void Join<T>(List<T> list, T item)
    {
        list.Add(item);
        Version++;
    }

    private void Leave<T>(List<T> list, T item)
    {
        if (list.Remove(item)) Version++;
    }
}
