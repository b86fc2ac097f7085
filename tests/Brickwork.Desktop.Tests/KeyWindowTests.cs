using Brickwork.Desktop.Backend;
using Brickwork.Engine.Input;

namespace Brickwork.Desktop.Tests;

/// <summary>Real X key presses reaching the game's keys, and F12's screenshot.</summary>
[Collection("window")]
public sealed class KeyWindowTests
{
    private readonly WindowFixture f;

    public KeyWindowTests(WindowFixture f) => this.f = f;

    [WindowFact]
    public void Quick_key_taps_each_reach_the_game_once_and_held_space_stays_held()
    {
        var id = XInput.WindowId();
        var pressed = new List<KeyCode>();
        void Count(WindowHost h)
        {
            // Runs after each frame, so a press reported in two frames would be listed twice and
            // break the exact sequence expected below.
            foreach (var key in new[] { KeyCode.Escape, KeyCode.Space, KeyCode.Enter })
                if (f.World.Keyboard.PressedThisFrame(key)) pressed.Add(key);
        }
        f.Host.AfterFrame += Count;
        try
        {
            // xdotool sends each press and release back to back: they share an event poll.
            var p = XInput.Start("key", "--window", id, "--delay", "120", "Escape", "space", "Return", "KP_Enter", "space");
            Assert.True(f.FramesUntil(() => p.HasExited, 600), "xdotool did not finish");
            f.Frames(4);
            // Five keys sent, five entries: Return and the keypad's Enter both arrive as
            // KeyCode.Enter.
            Assert.Equal([KeyCode.Escape, KeyCode.Space, KeyCode.Enter, KeyCode.Enter, KeyCode.Space], pressed);

            p = XInput.Start("keydown", "--window", id, "space", "sleep", "0.4", "keyup", "--window", id, "space");
            bool sawHeld = false;
            // The held state is sampled every frame and latched with |=, because the key is
            // already up again when xdotool exits.
            Assert.True(f.FramesUntil(() => { sawHeld |= f.World.Keyboard.IsHeld(KeyCode.Space); return p.HasExited; }, 600), "xdotool did not finish");
            f.Frames(4);
            Assert.True(sawHeld);
            Assert.False(f.World.Keyboard.IsHeld(KeyCode.Space));
        }
        finally
        {
            f.Host.AfterFrame -= Count;
        }
    }

    [WindowFact]
    public void F12_writes_a_screenshot_into_the_screenshots_folder_and_says_where()
    {
        var folder = Path.Combine(f.DataDir, "screenshots");
        f.Host.ScreenshotFolder = folder;
        try
        {
            // Held a while, so that raylib would see it too if it were given the key.
            var p = XInput.Start("keydown", "--window", XInput.WindowId(), "F12", "sleep", "0.3", "keyup", "--window", XInput.WindowId(), "F12");
            // The player sees that it was taken: a flash and a note, which go again. Both run on real
            // time (the flash a quarter of a second), so they are watched frame by frame from the press:
            // on a loaded machine the flash can be over before xdotool has finished.
            var notice = f.Host.ShotNotice;
            int flashFrames = 0, noteFrames = 0;
            bool Watch()
            {
                if (notice.Flash > 0f) flashFrames++;
                if (notice.NoteOpacity > 0f) noteFrames++;
                return p.HasExited && Directory.Exists(folder) && Directory.GetFiles(folder, "*.png").Length > 0;
            }
            Assert.True(f.FramesUntil(Watch, 600), "no screenshot was written");
            var shot = Directory.GetFiles(folder, "*.png")[0];
            Assert.True(new FileInfo(shot).Length > 1000);
            Assert.Contains(f.World.Log.Recent, l => l == $"Screenshot written to \"{shot}\".");
            Assert.True(f.FramesUntil(() => { Watch(); return flashFrames > 0 && noteFrames > 1; }, 5), "no flash after the shot");
            Assert.True(noteFrames > 1, "the note went at once");
            Assert.Single(Directory.GetFiles(folder, "*.png"));
            Assert.True(GlfwKeys.Hooked);
            Assert.Empty(Directory.GetFiles(Environment.CurrentDirectory, "screenshot*.png")); // raylib's own F12 file
            Assert.True(f.FramesUntil(() => notice.NoteOpacity == 0f, 300), "the note stayed");
        }
        finally
        {
            f.Host.ScreenshotFolder = null;
        }
    }

    [WindowFact]
    public void F12_with_a_file_where_the_screenshots_folder_belongs_costs_the_shot_and_not_the_game()
    {
        var folder = Path.Combine(f.DataDir, "screenshots-blocked");
        File.WriteAllText(folder, "not a folder");
        f.Host.ScreenshotFolder = folder;
        try
        {
            int before = f.World.Log.Recent.Count(l => l.Contains("The screenshot could not be written", StringComparison.Ordinal));
            var p = XInput.Start("key", "--window", XInput.WindowId(), "F12");
            Assert.True(f.FramesUntil(() => p.HasExited && f.World.Log.Recent.Count(l => l.Contains("The screenshot could not be written", StringComparison.Ordinal)) > before, 600), "nothing was said");
            f.Frames(10);
            Assert.Contains(f.World.Log.Recent, l => l.StartsWith($"The screenshot could not be written to \"{folder}/", StringComparison.Ordinal) && l.Contains("its folder cannot be made", StringComparison.Ordinal));
            Assert.Equal("not a folder", File.ReadAllText(folder));
            // The player is told on screen too, not only in the log: the game's notice line shows the board's newest.
            Assert.Equal("Screenshot could not be saved:\na file stands where its folder belongs.", f.World.Services.Notices.Latest(out int posted));
            Assert.True(posted > 0);
        }
        finally
        {
            f.Host.ScreenshotFolder = null;
            File.Delete(folder);
        }
    }
}
