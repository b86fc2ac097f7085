namespace Brickwork.Desktop.Backend;

/// <summary>
/// How the 3D scene is drawn: samples per pixel, whether the edge filter runs over it, and how many
/// of the window's pixels across one of the scene's spans (the interface is always drawn at the
/// window's own). The levels, best first: <see cref="High"/> multisamples, <see cref="Medium"/> filters
/// the edges of a picture drawn once a pixel, <see cref="Low"/> also draws the scene at half the
/// window's size across, scaled up, <see cref="Lowest"/> at a third (at 2160×3840, the pixels of a
/// 720×1280 window: what a frame there costs beyond its window-sized passes).
/// </summary>
internal readonly record struct RenderQuality(string Name, int Samples, bool EdgeFilter, int Divisor)
{
    /// <summary>What the player asked for (<c>--quality</c>): a level, or <see cref="Auto"/> to follow the measured frames.</summary>
    public enum Choice { Auto, High, Medium, Low, Lowest }

    public static readonly RenderQuality High = new("high", 4, false, 1);
    public static readonly RenderQuality Medium = new("medium", 1, true, 1);
    public static readonly RenderQuality Low = new("low", 1, true, 2);
    public static readonly RenderQuality Lowest = new("lowest", 1, true, 3);

    /// <summary>The levels, best first (the controller steps along this list).</summary>
    public static readonly RenderQuality[] Levels = [High, Medium, Low, Lowest];

    /// <summary>The level a forced choice names (<see cref="Choice.Auto"/>: where <see cref="AutoStart"/> starts on a GPU).</summary>
    public static int IndexOf(Choice choice) => choice switch
    {
        Choice.High => 0,
        Choice.Low => 2,
        Choice.Lowest => 3,
        _ => 1,
    };

    /// <summary>
    /// The level <see cref="Choice.Auto"/> starts at, stepping up from there once the frames are fast;
    /// every level tried costs its target's memory for good (the peak stays), so it starts where the
    /// machine is sure to keep up. A GPU starts at <see cref="Medium"/>, never making a multisampled
    /// target it cannot afford, and is at <see cref="High"/> about a second in, while the window is still
    /// hidden behind the start-up scene. A renderer on the processor starts at <see cref="Low"/>, the
    /// smallest target: a quarter of the window's pixels, where one of its size would cost four full
    /// pictures (two with their depth) and multisampling eight.
    /// </summary>
    public static int AutoStart(bool softwareGl) => softwareGl ? 2 : 1;

    /// <summary>The forced choice of level <paramref name="index"/> of <see cref="Levels"/>.</summary>
    public static Choice ChoiceOf(int index) => (Choice)(index + 1);

    /// <summary>The scene's size in pixels for a window of <paramref name="width"/>×<paramref name="height"/>.</summary>
    public (int Width, int Height) SceneSize(int width, int height) =>
        (Math.Max(1, (width + Divisor - 1) / Divisor), Math.Max(1, (height + Divisor - 1) / Divisor));
}
