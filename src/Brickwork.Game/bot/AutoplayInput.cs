using System.Numerics;
using Brickwork.Engine;
using Brickwork.Engine.Host;
using Brickwork.Engine.Input;

namespace Brickwork.Game.Bot;

/// <summary>
/// The world's input source while the <see cref="Autoplay"/> bot plays: each frame, as the frame reads
/// its input, the bot looks at the screen and moves its finger, and the frame gets that finger as its
/// pointer. Over another source (the window's mouse and keys) the person's pointer is ignored while the
/// bot plays, and so are Space and Enter, which would stand in for it; the other keys still work (Esc
/// pauses), and while the pause overlay is up the person's own pointer works it.
/// </summary>
public sealed class AutoplayInput : IInputSource, IAutoplayHand
{
    private static readonly uint FingerKeys = KeyBits.Of(KeyCode.Space) | KeyBits.Of(KeyCode.Enter);

    private readonly IInputSource? person;
    private readonly ScriptedPointer finger = new();
    private PointerSample fingerSample;

    /// <param name="world">The world the bot plays.</param>
    /// <param name="person">The source underneath (the window's), or null headless.</param>
    /// <param name="seed">Chooses where the bot presses and how its hand wavers.</param>
    public AutoplayInput(World world, IInputSource? person = null, ulong seed = 1)
    {
        this.person = person;
        Bot = new Autoplay(world, this, seed);
    }

    public Autoplay Bot { get; }

    public Vector2 Position => finger.Position;
    public bool Held => finger.Held;
    public Vector2 ScreenSize => new(finger.ScreenWidth, finger.ScreenHeight);
    public void Press(Vector2 at) => finger.Press(at);
    public void MoveTo(Vector2 at) => finger.MoveTo(at);
    public void Release() => finger.Release();

    public void Read(ref PointerSample sample)
    {
        person?.Read(ref sample);
        if (sample.ScreenWidth > 0 && sample.ScreenHeight > 0)
        {
            finger.ScreenWidth = sample.ScreenWidth;
            finger.ScreenHeight = sample.ScreenHeight;
        }
        bool wasHeld = finger.Held;
        Bot.Act();
        finger.Read(ref fingerSample);
        // The frame the bot lifts its finger for the pause still gets that release.
        if (Bot.Paused && !wasHeld && person != null) return;
        sample.Position = fingerSample.Position;
        sample.Held = fingerSample.Held;
        sample.WentDown = fingerSample.WentDown;
        sample.WentUp = fingerSample.WentUp;
        sample.KeysHeld &= ~FingerKeys;
        sample.KeysWentDown &= ~FingerKeys;
        sample.Edges.RemoveChannels(FingerKeys | InputEdge.Pointer(true).Bit);
    }
}
