using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;
using Brickwork.Game.Content.Builders;

namespace Brickwork.Game.Bricklaying;

/// <summary>
/// Level content on each brick: a brick let go while it is still draggable — not over its ghost, or
/// it would have been taken — is answered, never met with silence: its ghost swells and flushes
/// (<see cref="WallBuilder.MissClipName"/>) and the brick slides back to where it was handed over,
/// still draggable, for the player to try again. Its relay is off on the way back, so the slide
/// cannot lay it; a new press stops the slide where the brick is.
/// </summary>
internal sealed partial class MissedLay : Component
{
    /// <summary>Seconds the brick takes back to its presentation pose.</summary>
    public const float ReturnTime = 0.3f;

    private bool returning;
    private float t;
    private Vector3 from;
    private Vector3 to;
    private BoxCollider? relay;

    // Switched on only for the slide back: a brick that is not sliding costs the frame nothing (the
    // pointer's presses and releases reach it all the same).
    protected override void Awake() => Enabled = false;

    protected override void OnMouseUp()
    {
        var drag = GetComponent<DragObject>();
        var bricks = Singleton<BrikController>.Get();
        if (drag == null || !drag.IsWork || bricks == null) return;
        int b = bricks.briks.IndexOf(GameObject);
        if (b < 0 || b >= bricks.phantombriks.Count || !bricks.phantombriks[b].ActiveInHierarchy) return;
        bricks.phantombriks[b].GetComponent<AnimationPlayer>()?.Play(WallBuilder.MissClipName);
        from = Transform.Position;
        to = bricks.positionsBriks[b].Transform.Position;
        t = 0;
        returning = true;
        Enabled = true;
        relay = GameObject.ChildCount > 0 ? GameObject.GetChild(0).GetComponent<BoxCollider>() : null;
        if (relay != null) relay.Enabled = false;
    }

    protected override void OnMouseDown() => Stop();

    protected override void Update()
    {
        if (!returning) return;
        t += Time.DeltaTime / ReturnTime;
        float s = Math.Clamp(t, 0f, 1f);
        Transform.Position = Vector3.Lerp(from, to, s * s * (3 - 2 * s));
        if (t >= 1f) Stop();
    }

    private void Stop()
    {
        if (!returning) return;
        returning = false;
        Enabled = false;
        if (relay != null) relay.Enabled = true;
    }
}
