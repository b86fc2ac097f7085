using Brickwork.Engine.Host;
using Brickwork.Engine.Input;
using Brickwork.Engine;

namespace Brickwork.Engine.Tests.Input;

public class KeyboardTests
{
    [Fact]
    public void AKeyPress_CountsInTheNextFrameOnly()
    {
        using var host = new HeadlessHost();
        host.Frame();
        Assert.False(host.World.Keyboard.PressedThisFrame(KeyCode.F3));
        host.Pointer.PressKey(KeyCode.F3);
        Assert.False(host.World.Keyboard.PressedThisFrame(KeyCode.F3)); // not before a frame reads it
        host.Frame();
        Assert.True(host.World.Keyboard.PressedThisFrame(KeyCode.F3));
        Assert.True(Keyboard.PressedThisFrame(KeyCode.F3));
        Assert.False(Keyboard.PressedThisFrame(KeyCode.F12));
        Assert.False(Keyboard.PressedThisFrame(KeyCode.None));
        host.Frame();
        Assert.False(host.World.Keyboard.PressedThisFrame(KeyCode.F3));
    }

    [Fact]
    public void EveryKey_HasItsOwnBit()
    {
        var seen = new HashSet<uint>();
        foreach (var k in Enum.GetValues<KeyCode>())
        {
            if (k == KeyCode.None) { Assert.Equal(0u, KeyBits.Of(k)); continue; }
            Assert.True(seen.Add(KeyBits.Of(k)), k.ToString());
        }
    }
}
