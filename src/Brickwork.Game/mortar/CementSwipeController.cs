using System.Numerics;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Input;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;

namespace Brickwork.Game.Mortar;

/// <summary>
/// One mortar strip on the wall: dragging along its screen axis moves the spreading trowel back and
/// forth and stretches the strip toward both ends (shapes 0 and 2). Finished once both ends are past 55.
/// </summary>
public sealed partial class CementSwipeController : Component
{
    public GameObject? masterok;
    public GameObject? greenZone;
    public float startPosXMasterok;
    public float currentPosYTouch;
    public SkinnedMeshRenderer? cement;
    public float move;
    public Vector3 startPosYUp;
    public Vector3 startPosYDown;
    public bool lookX;
    public bool ok;

    /// <summary>
    /// How far the press box over the bed may grow to be easy to hit, round the bed: this much taller
    /// (half into the brick's place, half down the face of the one under it) and deeper across the wall
    /// (half in front, half behind). Its length stays: the neighbours lie along it.
    /// </summary>
    public Vector3 pressGrowth;

    /// <summary>The least the press area spans across the strip on screen, as a share of the screen's shorter side (about a fingertip).</summary>
    public const float MinPressAcross = 0.067f;

    private BoxCollider? bed;
    private Vector3 bedCentre, bedSize;

    /// <summary>Switches the strip's press area (every box collider on it: its bed and its lump) on or off.</summary>
    public void Pressable(bool on)
    {
        // Straight over the object's components: no scratch list, so nothing is shared with the worlds
        // stepping side by side on other threads, and nothing grows in a strip copied with an empty one.
        var components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is BoxCollider box) box.Enabled = on;
    }

    protected override void Awake()
    {
        cement = GetComponent<SkinnedMeshRenderer>();
        masterok = BrikController.mc_this.masterokForCement[0];
        // The first box is the one over the bed (the lump's follows it).
        bed = GetComponent<BoxCollider>();
        if (bed != null) (bedCentre, bedSize) = (bed.Center, bed.Size);
    }

    // Seen from afar a strip is a thin sliver: while it can be pressed its box keeps the size a finger can hit.
    protected override void LateUpdate()
    {
        if (ok || bed == null || !bed.Enabled || Camera.Main is not { } camera) return;
        // Fitted again only when the view or the strip has moved since: a still stage costs nothing.
        var fittedFor = (camera, camera.Transform.Version, camera.FieldOfView, Screen.Width, Screen.Height, Transform.Version);
        if (fittedFor == lastFit) return;
        lastFit = fittedFor;
        FitPress(camera);
    }

    private (Camera?, int, float, int, int, int) lastFit;

    /// <summary>
    /// Sizes the press box over the bed, as the camera stands now, so that on screen it spans at least
    /// <see cref="MinPressAcross"/> across the strip: as built when that is enough already, else grown
    /// (up and in depth, never along the wall) by the least that reaches it, or as far as it may grow.
    /// </summary>
    public void FitPress(Camera camera)
    {
        if (bed == null) return;
        float need = MinPressAcross * MathF.Min(Screen.Width, Screen.Height);
        var view = camera.ScreenProjection;
        Grow(0);
        if (Across(view) >= need) return;
        Grow(1);
        if (Across(view) <= need) return;
        float lo = 0, hi = 1;
        for (int i = 0; i < 10; i++)
        {
            float mid = (lo + hi) / 2;
            Grow(mid);
            if (Across(view) >= need) hi = mid;
            else lo = mid;
        }
        Grow(hi);
    }

    private void Grow(float share)
    {
        // Taller first (up and down the screen, whichever way the wall is turned), then deeper (which
        // a view from the side draws partly along the wall); round the bed, so the area stays centred
        // on the strip as drawn.
        float up = MathF.Min(1, 2 * share) * pressGrowth.Y, deep = MathF.Max(0, 2 * share - 1) * pressGrowth.Z;
        bed!.Size = bedSize + new Vector3(0, up, deep);
        bed.Center = bedCentre;
    }

    /// <summary>How wide the press box over the bed is drawn across the strip's drawn length, in pixels.</summary>
    private float Across(in CameraProjection view)
    {
        var t = Transform;
        var c = bed!.Center;
        var half = bed.Size / 2;
        var a = view.WorldToScreen(t.TransformPoint(c - new Vector3(half.X, 0, 0)));
        var b = view.WorldToScreen(t.TransformPoint(c + new Vector3(half.X, 0, 0)));
        var along = new Vector2(b.X - a.X, b.Y - a.Y);
        if (along.LengthSquared() < 1e-6f) along = Vector2.UnitX;
        var across = Vector2.Normalize(new Vector2(-along.Y, along.X));
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = c + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var q = view.WorldToScreen(t.TransformPoint(corner));
            float d = Vector2.Dot(new Vector2(q.X, q.Y), across);
            lo = MathF.Min(lo, d);
            hi = MathF.Max(hi, d);
        }
        return hi - lo;
    }

    protected override void OnMouseDown()
    {
        var p = Pointer.Position;
        currentPosYTouch = lookX ? p.X : p.Y;
        MoveMasterok.mc_this.PlaySound();
    }

    protected override void OnMouseDrag()
    {
        if (ok) return;
        var p = Pointer.Position;
        float c = lookX ? p.X : p.Y;
        float last = currentPosYTouch;
        float sx = startPosXMasterok;
        var spreader = MoveMasterok.mc_this;
        float r = spreader.rangeMasterok;
        var trowel = masterok!.Transform;

        // One remembered trowel position per drag direction.
        trowel.LocalPosition = c > last ? startPosYUp : startPosYDown;
        move = (last - c) * (-0.01f) / Screen.Height * spreader.speedMove;
        var lp = trowel.LocalPosition;
        if (lp.X + move > sx + r || lp.X + move < sx - r)
        {
            trowel.LocalPosition = new Vector3(move > 0 ? sx + r : sx - r, lp.Y, lp.Z);
            move = 0f;
        }
        trowel.Translate(new Vector3(move, 0f, 0f));

        // A weight follows the trowel only while below 65: it freezes at its first value of 65 or more.
        var mesh = cement!;
        float spread = MathF.Abs(trowel.LocalPosition.X - sx) / r * 90f;
        if (c > last && mesh.GetBlendShapeWeight(0) < 65f) mesh.SetBlendShapeWeight(0, spread);
        else if (c < last && mesh.GetBlendShapeWeight(2) < 65f) mesh.SetBlendShapeWeight(2, spread);

        if (mesh.GetBlendShapeWeight(0) > 55f && mesh.GetBlendShapeWeight(2) > 55f && !ok)
        {
            ok = true;
            Pressable(false);
            spreader.EndMoveCement();
            greenZone!.SetActive(false);
            return;
        }

        if (c > last) startPosYUp = trowel.LocalPosition;
        else startPosYDown = trowel.LocalPosition;
        currentPosYTouch = c;
    }
}
