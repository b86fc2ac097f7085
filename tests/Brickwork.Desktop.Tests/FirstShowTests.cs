using Brickwork.Desktop.Backend;
using Brickwork.Engine;
using Brickwork.Engine.Storage;

namespace Brickwork.Desktop.Tests;

/// <summary>Which frames the hidden window stays hidden through: those nobody sees, which need not be drawn.</summary>
public sealed class FirstShowTests
{
    public static TheoryData<bool, string, int, bool> Cases() => new()
    {
        // hidden, what the show check says, frame (0-based), stays hidden
        { true, "not yet", 0, true },
        { true, "not yet", WindowHost.MaxHiddenFrames - 2, true },
        { true, "not yet", WindowHost.MaxHiddenFrames - 1, false }, // shown by then whatever it says
        { true, "ready", 0, false },
        { true, "no check", 0, false },
        { true, "throws", 0, false }, // a broken check shows the frame rather than hide it for good
        { false, "not yet", 0, false }, // already shown (or never hidden)
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_frame_stays_hidden_only_while_the_window_is_hidden_and_not_ready(bool hidden, string check, int frame, bool staysHidden)
    {
        var world = new World();
        var log = new Logger();
        var first = new FirstShow(world, log)
        {
            ShowWhen = check switch
            {
                "not yet" => _ => false,
                "ready" => _ => true,
                "throws" => _ => throw new InvalidOperationException("broken check"),
                _ => null,
            },
        };
        if (hidden) first.Hide();
        Assert.Equal(staysHidden, first.StaysHidden(frame));
        Assert.Equal(check == "throws", log.Recent.Any(l => l.Contains("broken check", StringComparison.Ordinal)));
    }
}
