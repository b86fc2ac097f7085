using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Content;

/// <summary>
/// Level content on the emoji bursts: a new emoji cuts the one still up short, so there is one
/// pop-up at a time however quickly the good moments come (two bricks laid in a row).
/// </summary>
internal sealed class OneEmojiAtATime : Component
{
    public ParticleEffect[] effects = [];

    // After the particles' phase, where a burst played this frame has just emitted.
    protected override void LateUpdate()
    {
        float youngest = float.PositiveInfinity;
        for (int i = 0; i < effects.Length; i++) youngest = MathF.Min(youngest, effects[i].YoungestAge);
        if (float.IsPositiveInfinity(youngest)) return;
        for (int i = 0; i < effects.Length; i++) effects[i].ClearOlderThan(youngest + 1e-4f);
    }
}
