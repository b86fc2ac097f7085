namespace Brickwork.Engine.Storage;

/// <summary>The game's random numbers: <see cref="Brickwork.Engine.Services.ServiceRegistry.Random"/> of the world stepping on this thread.</summary>
public static class Rng
{
    /// <inheritdoc cref="RandomSource.Range(int, int)"/>
    public static int Range(int min, int maxExclusive) => Source().Range(min, maxExclusive);

    /// <inheritdoc cref="RandomSource.Range(float, float)"/>
    public static float Range(float min, float max) => Source().Range(min, max);

    /// <inheritdoc cref="RandomSource.Value"/>
    public static float Value => Source().Value;

    private static RandomSource Source() =>
        (World.Current ?? throw new InvalidOperationException("Rng is used with no world on this thread.")).Services.Random;
}
