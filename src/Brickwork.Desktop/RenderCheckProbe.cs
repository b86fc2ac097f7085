using Brickwork.Engine.Scenes;

namespace Brickwork.Desktop;

/// <summary>What the render-check scene's controls received, for tests and the log.</summary>
internal sealed partial class RenderCheckProbe : Component
{
    public int Clicks;
    public int SliderChanges;

    public void Clicked()
    {
        Clicks++;
        World.Log.Info("Render check: button clicked");
    }

    public void SliderMoved() => SliderChanges++;
}
