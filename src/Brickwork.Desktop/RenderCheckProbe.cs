using Brickwork.Engine;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Art;
using EColor = Brickwork.Engine.Render.Color;
using EImage = Brickwork.Engine.Ui.Image;

namespace Brickwork.Desktop;

/// <summary>What the render-check scene's controls received, for tests and the log.</summary>
internal sealed class RenderCheckProbe : Component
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
