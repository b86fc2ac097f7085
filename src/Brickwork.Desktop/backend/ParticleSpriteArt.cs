using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Desktop.Backend;

/// <summary>The particle sprites (soft dot, star, heart, smiley, drop), drawn in code as coverage in a cell.</summary>
internal static class ParticleSpriteArt
{
    /// <summary>Opacity 0..1 of the sprite at (u, v) in -1..1, and a grey shade for its details.</summary>
    internal static float Coverage(ParticleSprite s, float u, float v, out float shade)
    {
        shade = 1f;
        const float edge = 0.04f; // anti-aliasing width in sprite units
        switch (s)
        {
            case ParticleSprite.SoftDot:
            {
                float r = MathF.Sqrt(u * u + v * v);
                float t = MathX.Clamp01(1f - r);
                return t * t * (3f - 2f * t);
            }
            case ParticleSprite.Star:
            {
                float r = MathF.Sqrt(u * u + v * v);
                float ang = MathF.Atan2(u, v);
                // Five points: the radius swings between inner and outer with the angle.
                float k = MathF.Abs(((ang / (2f * MathF.PI) * 5f) % 1f + 1f) % 1f - 0.5f) * 2f;
                float limit = 0.42f + 0.5f * (1f - k) * (1f - k);
                return Smooth(limit - r, edge);
            }
            case ParticleSprite.Heart:
            {
                float x = u * 1.15f, y = v * 1.15f + 0.2f;
                float q = x * x + y * y - 0.6f;
                float f = q * q * q - x * x * y * y * y;
                return Smooth(-f * 6f, edge);
            }
            case ParticleSprite.Smiley:
            {
                float r = MathF.Sqrt(u * u + v * v);
                float a = Smooth(0.92f - r, edge);
                if (a <= 0) return 0;
                float eyeL = MathF.Sqrt((u + 0.32f) * (u + 0.32f) + (v - 0.28f) * (v - 0.28f));
                float eyeR = MathF.Sqrt((u - 0.32f) * (u - 0.32f) + (v - 0.28f) * (v - 0.28f));
                float mouth = MathF.Abs(MathF.Sqrt(u * u + (v - 0.05f) * (v - 0.05f)) - 0.52f);
                bool dark = eyeL < 0.12f || eyeR < 0.12f || (mouth < 0.07f && v < -0.05f);
                shade = dark ? 0.15f : 1f;
                return a;
            }
            case ParticleSprite.Drop:
            {
                // A circle below, narrowing to a point above.
                float y = v + 0.3f;
                float r = MathF.Sqrt(u * u + y * y);
                float round = 0.55f - r;
                float cone = y > 0 ? (0.55f * (1f - y / 1.2f)) - MathF.Abs(u) : round;
                return Smooth(MathF.Max(round, y > 0 ? MathF.Min(cone, 1.2f - y) : round), edge);
            }
            default:
                return 0;
        }
    }

    private static float Smooth(float distanceInside, float width) => MathX.Clamp01(distanceInside / width * 0.5f + 0.5f);
}
