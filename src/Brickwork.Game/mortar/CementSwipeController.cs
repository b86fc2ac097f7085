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
