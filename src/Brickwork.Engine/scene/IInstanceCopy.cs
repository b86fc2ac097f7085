namespace Brickwork.Engine.Scenes;

/// <summary>
/// A value a component holds that <see cref="GameObject.Instantiate"/>
/// copies by its own rule rather than field by field (a scene-bound event list keeps its handlers, not its raise in progress).
/// </summary>
public interface IInstanceCopy
{
    object CopyForInstance();
}
