using System.Numerics;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Input;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine;

namespace Brickwork.Game.Mortar;

/// <summary>
/// Wall touch selection: holds the two pieces swept over last (slot 1 the newer) and, while the
/// pointer is held, pushes them to the point under it at their own height, but only outward from
/// <see cref="center"/>; a piece that would come closer drops from the pick. Wall contacts count down
/// <see cref="countTouchWall"/>; the contact that brings it to 0 loads the scene again.
/// </summary>
public sealed class CementMainController : Component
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

    protected override void Awake() => mc_this = this;

    /// <summary>A piece was swept over: it joins the pick, pushing the older one out.</summary>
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
        for (int i = 0; i < 2; i++)
        {
            var s = selectTransforms[i];
            if (s == null) continue;
            var now = s.Transform.Position;
            var q = new Vector3(p.X, now.Y, p.Z);
            distance = Vector3.Distance(c, q);
            if (MathF.Abs(distance) > Vector3.Distance(c, now)) s.Transform.Position = q;
            else selectTransforms[i] = null;
        }
    }
}
