namespace Brickwork.Game.Content.Levels;

/// <summary>
/// The drag values (<c>DragObject</c>'s editor fields) that suit an object as the scene places it: which
/// axes follow the pointer, the pins, and the bounds. The stage builders choose them with the poses.
/// </summary>
public sealed record DragSettings
{
    public bool localPos { get; init; }
    public bool YseY { get; init; }
    public float StaticY { get; init; }
    public bool YseX { get; init; }
    public float StaticX { get; init; }
    public bool YseZ { get; init; }
    public float StaticZ { get; init; }
    public bool Limit { get; init; }
    public float UpZ { get; init; }
    public float DownZ { get; init; }
    public bool LimitLeft { get; init; }
    public float left { get; init; }
    public float right { get; init; }
}
