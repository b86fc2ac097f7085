using Brickwork.Engine.Scenes;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Interface;

/// <summary>Level content: this stage screen closing means its stage went through; praise of <see cref="type"/>.</summary>
internal sealed partial class PraiseOnClose : Component
{
    public string type = "small";

    protected override void OnDisable()
    {
        // The scene ending takes every screen down too; that is no stage done.
        if (GameObject.IsDestroyed) return;
        CanvasControl.McThis.ScWow?.ShoveWow(type);
    }
}
