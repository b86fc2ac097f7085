namespace Brickwork.Engine.Render;

/// <summary>Simulates the world's live particle effects (frame phase 9), with scaled time.</summary>
public sealed class ParticleSystem
{
    private readonly World world;
    private int seeds;

    internal ParticleSystem(World world) => this.world = world;

    internal World World => world;

    internal void Step()
    {
        float dt = world.Clock.DeltaTime;
        var effects = world.Rendering.ParticleEffects;
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            try
            {
                e.Simulate(dt);
            }
            catch (Exception ex)
            {
                // Settings are plain numbers; nothing here should throw, but one bad effect must not stop the frame.
                e.Stop(clear: true);
                world.Log.Exception(ex, e, "particles");
            }
        }
    }

    /// <summary>Seeds for effects that name none: the same sequence in every run of the same scenes.</summary>
    internal int NextSeed()
    {
        seeds++;
        int s = unchecked(seeds * (int)0x9E3779B1);
        return s == 0 ? 1 : s;
    }
}
