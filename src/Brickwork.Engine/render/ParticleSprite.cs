namespace Brickwork.Engine.Render;

/// <summary>The picture each particle of an effect is drawn as (the backend draws these in code).</summary>
public enum ParticleSprite
{
    SoftDot,
    Star,
    Heart,
    Smiley,
    Drop,
}
