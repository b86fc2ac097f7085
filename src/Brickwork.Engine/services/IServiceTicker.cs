namespace Brickwork.Engine.Services;

/// <summary>A service client that is given the main thread once a frame (unscaled seconds since the last).</summary>
public interface IServiceTicker
{
    void Tick(float unscaledDeltaTime);
}
