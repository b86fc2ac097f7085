using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Interface;

/// <summary>
/// Level content on the emoji bursts: a new emoji cuts the one still up short, and none shows while a
/// praise word is up, so there is one pop-up at a time however quickly the good moments come (two
/// bricks laid in a row, a brick laid just after a strip was spread).
/// </summary>
internal sealed partial class OneEmojiAtATime : Component
{
    public ParticleEffect[] effects = [];

    // After the particles' phase, where a burst played this frame has just emitted.
    protected override void LateUpdate()
    {
        var word = CanvasControl.McThis?.ScWow?.CurWow;
        if (word != null && word.ActiveInHierarchy)
        {
            for (int i = 0; i < effects.Length; i++) effects[i].Clear();
            return;
        }
        float youngest = float.PositiveInfinity;
        for (int i = 0; i < effects.Length; i++) youngest = MathF.Min(youngest, effects[i].YoungestAge);
        if (float.IsPositiveInfinity(youngest)) return;
        for (int i = 0; i < effects.Length; i++) effects[i].ClearOlderThan(youngest + 1e-4f);
    }
}
