using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Utilities;

/// <summary>Content: <see cref="target"/> shows while this object is shown.</summary>
internal sealed partial class ShowWith : Component
{
    public GameObject? target;

    protected override void OnEnable() => target?.SetActive(true);

    protected override void OnDisable()
    {
        if (target != null && !target.IsDestroyed) target.SetActive(false);
    }
}
