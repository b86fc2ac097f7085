using Brickwork.Desktop.Backend;

namespace Brickwork.Desktop.Tests;

/// <summary>The window's place followed as it is moved (what the close remembers), without asking the X server each frame.</summary>
[Collection("window")]
public sealed class WindowMoveTests
{
    private readonly WindowFixture f;

    public WindowMoveTests(WindowFixture f) => this.f = f;

    [WindowFact]
    public void A_moved_window_is_followed_to_each_new_place()
    {
        Assert.True(GlfwMoves.Hooked, "the position callback was not installed");
        var id = XInput.WindowId();
        foreach (var (x, y) in new[] { (37, 51), (90, 12), (37, 51) })
        {
            XInput.Run("windowmove", "--sync", id, x.ToString(), y.ToString());
            Assert.True(f.FramesUntil(() => f.Host.Placement!.Current is { } p && (p.X, p.Y) == (x, y), 120),
                $"the window was moved to {x},{y}; followed: {f.Host.Placement!.Current}");
            // Frames in which nothing moved keep the place.
            f.Frames(3);
            Assert.Equal((x, y), (f.Host.Placement!.Current!.Value.X, f.Host.Placement.Current.Value.Y));
        }
    }
}
