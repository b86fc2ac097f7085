using System.Numerics;
using Brickwork.Engine;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Input;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Mortar;

/// <summary>
/// Wall touch selection: holds the two pieces swept over or pressed on last (slot 1 the newer) and,
/// while the pointer is held, pushes them with the point under it at their own height, but only
/// outward from <see cref="center"/>; a piece that would come closer drops from the pick. Wall
/// contacts count down <see cref="countTouchWall"/>; the contact that brings it to 0 loads the scene
/// again.
/// <para>
/// A piece keeps the spot it was taken by under the pointer: it moves as the pointer moves from
/// there. Sent to the point under the pointer itself, a piece taken on its inner half would jump
/// toward the middle and drop at once, and one swept across sideways would jump to its edge and drop
/// the next frame; a mouse takes a piece anywhere on it. Only a pointer that moves toward the middle
/// drops a piece: one held still keeps it.
/// </para>
/// </summary>
public sealed partial class CementMainController : Component
{
    /// <summary>The pick: slot 0 and slot 1 (only the first two entries are used).</summary>
    public GameObject?[] selectTransforms = new GameObject?[2];
    public static CementMainController mc_this
    {
        get => Singleton<CementMainController>.Get()!;
        set => Singleton<CementMainController>.Set(value);
    }

    public Transform? center;
    public int mask;
    public int countTouchWall = 8;
    public float distance;
    public bool pressed;

    // How far the pointer ray reaches.
    private const float RayLength = 100f;

    // The pieces being pushed and, for each, its centre less the point under the pointer it was
    // taken by (level). A piece in the pick that has no grip yet was taken this frame.
    private readonly GameObject?[] gripped = new GameObject?[2];
    private readonly Vector3[] grips = new Vector3[2];

    protected override void Awake() => mc_this = this;

    /// <summary>A piece was swept over or pressed on: it joins the pick, pushing the older one out.</summary>
    public void SelectTransform(GameObject obj)
    {
        if (selectTransforms[0] == null && selectTransforms[1] == null)
        {
            selectTransforms[0] = obj;
        }
        else if (selectTransforms[0] != null && selectTransforms[1] == null)
        {
            selectTransforms[1] = obj;
        }
        else
        {
            selectTransforms[0] = selectTransforms[1];
            selectTransforms[1] = obj;
        }
    }

    /// <summary>A piece touched a wall.</summary>
    public void TouchWall(GameObject obj)
    {
        countTouchWall--;
        if (countTouchWall == 0)
        {
            World.LoadScene(World.ActiveSceneName);
            return;
        }
        if (ReferenceEquals(selectTransforms[0], obj)) selectTransforms[0] = selectTransforms[1];
        selectTransforms[1] = null;
    }

    protected override void Update()
    {
        if (Pointer.Held) Push();
        if (Pointer.ReleasedThisFrame)
        {
            selectTransforms[0] = null;
            selectTransforms[1] = null;
            gripped[0] = gripped[1] = null;
        }
    }

    private void Push()
    {
        var cam = Camera.Main;
        if (cam == null || center == null) return;
        var ray = cam.ScreenPointToRay(Pointer.Position);
        if (!Physics.Raycast(ray, RayLength, mask, out var hit)) return;
        var p = hit.Point;
        var c = center.Position;
        GameObject? kept0 = null, kept1 = null;
        Vector3 grip0 = default, grip1 = default;
        for (int i = 0; i < 2; i++)
        {
            var s = selectTransforms[i];
            if (s == null) continue;
            var now = s.Transform.Position;
            int g = ReferenceEquals(gripped[0], s) ? 0 : ReferenceEquals(gripped[1], s) ? 1 : -1;
            // One taken this frame stays where it is, gripped where the pointer is.
            var grip = g >= 0 ? grips[g] : new Vector3(now.X - p.X, 0f, now.Z - p.Z);
            if (g >= 0)
            {
                var q = new Vector3(p.X + grip.X, now.Y, p.Z + grip.Z);
                distance = Vector3.Distance(c, q);
                // A pointer held still (a mouse reports whole pixels at its own rate: a frame
                // without motion comes often mid-push) leaves the piece where it is, still picked.
                if (q != now && MathF.Abs(distance) <= Vector3.Distance(c, now))
                {
                    selectTransforms[i] = null;
                    continue;
                }
                s.Transform.Position = q;
            }
            if (i == 0) (kept0, grip0) = (s, grip);
            else (kept1, grip1) = (s, grip);
        }
        gripped[0] = kept0;
        grips[0] = grip0;
        gripped[1] = kept1;
        grips[1] = grip1;
    }
}
