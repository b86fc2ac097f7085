/*
 * Ties another object's active state to this component through the enable and disable callbacks,
 * with no per-frame polling.
 */
using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Engine;
using Brickwork.Game.Flow;
using Brickwork.Game.Interface;
using Brickwork.Game.Services;
using Brickwork.Game.Utilities;

using static Brickwork.Game.Content.UiKit;

namespace Brickwork.Game.Content;

/// <summary>Content: <see cref="target"/> shows while this object is shown.</summary>
internal sealed class ShowWith : Component
{
    public GameObject? target;

    protected override void OnEnable() => target?.SetActive(true);

    protected override void OnDisable()
    {
        // On teardown the target may be destroyed first, so that is checked before it is touched.
        if (target != null && !target.IsDestroyed) target.SetActive(false);
    }
}
