namespace Brickwork.Engine.Animation;

/// <summary>
/// A component whose methods clips may call by name. The table is asked for once, the first time an
/// event reaches the component (or when its animated scene is built); events are then looked up in
/// it, never by reflection.
/// </summary>
public interface IAnimationEvents
{
    void RegisterAnimationEvents(AnimationEventTable table);
}
