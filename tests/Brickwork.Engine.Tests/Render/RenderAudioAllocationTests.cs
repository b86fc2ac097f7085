/*
 * Guards the steady-state frame against managed allocations. Ten looping effects, two audio
 * sources and a strip whose blend changes are stepped together, and every frame also syncs the
 * audio device. A warm-up of 300 frames lets buffers and first-use work settle before
 * Allocations.Least measures batches of 600 frames, which must report zero. The closing checks
 * show that effects and sources were still active, so the zero does not come from an idle scene.
 */
using System.Numerics;
using Brickwork.Engine.Audio;
using Brickwork.Engine.Host;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;

namespace Brickwork.Engine.Tests.Render;

public partial class RenderAudioAllocationTests
{
    /// <summary>Spreads a strip every frame and reads the blend back, as a swipe and the backend do.</summary>
    private sealed partial class Spreader : Component
    {
        public SkinnedMeshRenderer? Strip;
        public float Sum;

        protected override void Update()
        {
            // The weight differs from the last frame's, wrapping from 99 to 0, because setting an
            // equal one would leave nothing to blend.
            Strip!.SetBlendShapeWeight(0, Time.FrameCount % 100);
            // Reading the buffers puts the blending inside the measured frame, whether it happens
            // on the set or on the read.
            Sum += Strip.BlendedPositions[0].Y + Strip.BlendedNormals[0].Y;
            _ = Strip.Version;
        }
    }

    [Fact]
    public void TenEffects_TwoPlayingSources_AndABlendingStrip_AllocateNothingPerFrame()
    {
        using var host = HeadlessHost.WithoutDisk();
        var effects = new List<ParticleEffect>();
        for (int i = 0; i < 10; i++)
        {
            var fx = new ParticleEffect
            {
                Loop = true,
                Duration = 0.7f,
                RateOverTime = 40,
                Bursts = new[] { new ParticleBurst(0, 15), new ParticleBurst(0.3f, 5) },
                MaxParticles = 120,
                Lifetime = 1.2f,
                LifetimeRandomness = 0.3f,
                SpreadAngle = 40,
                Gravity = 2,
                ShapeRadius = 0.1f,
                Palette = new[] { Color.Red, Color.White },
                RandomRotation = true,
                SpinSpeed = 45,
                WorldSpace = i % 2 == 0,
                PlayOnEnable = true,
            };
            new GameObject("fx" + i).AddComponent(fx);
            effects.Add(fx);
        }
        var music = new GameObject("music").AddComponent<AudioSource>();
        music.Clip = new AudioClip("loop", new float[1000], 1000);
        music.Loop = true;
        music.Play();
        var sfx = new GameObject("sfx").AddComponent<AudioSource>();
        // This clip does not loop, so it must outlast all the frames run here for the final
        // IsPlaying check.
        sfx.Clip = new AudioClip("long", new float[100_000], 1000);
        sfx.Play();
        var mesh = MeshBuilder.RoundedBox(new Vector3(1, 0.2f, 0.3f), 0.05f, 2);
        mesh.AddBlendShape("spread", MeshBuilder.RoundedBox(new Vector3(1.5f, 0.15f, 0.3f), 0.05f, 2));
        var strip = new GameObject("strip").AddComponent<SkinnedMeshRenderer>();
        strip.Mesh = mesh;
        new GameObject("spreader").AddComponent<Spreader>().Strip = strip;

        void Frame()
        {
            host.Frame();
            host.World.Audio.SyncDevice();
        }

        for (int i = 0; i < 300; i++) Frame();
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 600; i++) Frame();
        }));
        foreach (var fx in effects) Assert.InRange(fx.ParticleCount, 20, 120);
        Assert.True(music.IsPlaying && sfx.IsPlaying);
    }
}
