using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Timing;

/// <summary>A running routine of a component: a named body of steps separated by <see cref="Wait"/>s.</summary>
public sealed class Routine
{
    internal Component owner = null!;
    internal string name = "";
    internal IEnumerator<Wait>? body;
    internal bool done;
    internal bool running;      // inside MoveNext now
    internal bool waitSeconds;
    internal double resumeAt;
    internal int scheduledFrame;

    public string Name => name;
    public Component Owner => owner;
    public bool IsDone => done;
}
