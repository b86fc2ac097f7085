using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Interface;

/// <summary>
/// Thins a confetti shower under reduced motion: a quarter of its burst and its stream, slower and
/// spinning less; with the option off it is the shower as built. Follows the setting as it changes.
/// </summary>
public sealed partial class CalmConfetti : Component
{
    public ParticleEffect? fx;
    private ParticleBurst[] full = [];
    private ParticleBurst[] calm = [];
    private float rate, speed, spin;
    private int shown = -1;

    // At Start: builders may still change the shower after adding this.
    protected override void Start()
    {
        if (fx == null) return;
        full = fx.Bursts;
        calm = new ParticleBurst[full.Length];
        for (int i = 0; i < full.Length; i++) calm[i] = new ParticleBurst(full[i].Time, Math.Max(1, full[i].Count / 4));
        rate = fx.RateOverTime;
        speed = fx.StartSpeed;
        spin = fx.SpinSpeed;
    }

    protected override void Update()
    {
        if (fx == null) return;
        int reduced = AccessOptions.ReducedMotion ? 1 : 0;
        if (reduced == shown) return;
        shown = reduced;
        bool r = reduced == 1;
        fx.Bursts = r ? calm : full;
        fx.RateOverTime = r ? rate / 4f : rate;
        fx.StartSpeed = r ? speed * 0.6f : speed;
        fx.SpinSpeed = r ? spin / 4f : spin;
    }
}
