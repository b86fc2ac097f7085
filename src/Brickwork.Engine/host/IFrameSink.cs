namespace Brickwork.Engine.Host;

/// <summary>Where a <see cref="GameHost"/> sends its frames: the window draws them; headless, there is none.</summary>
public interface IFrameSink
{
    /// <summary>Before the step: what the sink's own device reports (window keys, minimised, focus).</summary>
    void BeforeStep(World world);

    /// <summary>After the step: draws the world as the frame left it, and presents it.</summary>
    void Render(World world, float dt);
}
