using System.Numerics;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Input;

/// <summary>
/// Collider pointer events: down, drag, enter and up on the objects whose colliders are under the
/// pointer, found by a ray cast from the main camera. Independent of the UI's pointer events.
/// </summary>
public sealed class ColliderPointer
{
    private readonly World world;

    // What the pointer was pressed on, and what it was over last frame.
    private GameObject? pressed;
    private GameObject? hovered;

    // Where the pointer was at the last pointer phase: a held stroke passes over what lies between.
    private Vector2 lastPosition;

    // A held stroke is looked along in steps of this many pixels, at most this many looks a frame.
    private const float StrokeStep = 8f;
    private const int StrokeLooks = 64;

    // Active PointerBlocker components: while any is up, the pointer reaches no collider.
    internal int pointerBlockers;

    internal ColliderPointer(World world) => this.world = world;

    /// <summary>Whether a full-screen layer keeps the pointer from the colliders now.</summary>
    public bool PointerBlocked => pointerBlockers > 0;

    /// <summary>The object the pointer was pressed on, while it is held; null otherwise.</summary>
    public GameObject? PressedObject => pressed;

    /// <summary>The object whose collider was nearest under the pointer at the last pointer phase.</summary>
    public GameObject? HoveredObject => hovered;

    private enum MouseEvent
    {
        Down,
        Drag,
        Enter,
        Up,
    }

    /// <summary>
    /// Frame phase 4 (after the UI, and independent of it): casts a ray from the main camera through
    /// the pointer against every layer but <see cref="Physics.IgnoreRaycastLayer"/>, looking through
    /// triggers (relays and targets are not things to press: a brick's relay child must not take the
    /// brick's press, nor a phantom's target one meant for the brick behind it), then raises, on
    /// every component of the object whose collider is nearest: <c>OnMouseDown</c> when the pointer
    /// was pressed this frame; <c>OnMouseDrag</c> on the pressed object every later frame while held
    /// (also without motion); <c>OnMouseUp</c> on the pressed object when released (wherever the
    /// pointer is); <c>OnMouseEnter</c> when the pointer comes over a different object. A held pointer
    /// that moved since the last frame (not pressed this frame: a press starts a new stroke) is a
    /// stroke: everything it passed over on the straight way between gets its enter too, in the order
    /// passed, as a finger sliding over a screen enters each thing it slides across however quick
    /// the slide. The pressed object stays pressed while held even if its collider goes off; an
    /// inactive object gets nothing.
    /// </summary>
    internal void Step()
    {
        // Objects of an unloaded scene, or destroyed ones, are let go of.
        if (pressed != null && pressed.destroyed) pressed = null;
        if (hovered != null && hovered.destroyed) hovered = null;

        var pointer = world.Pointer;
        GameObject? over = null;
        var cam = world.Rendering.MainCamera;
        var from = lastPosition;
        lastPosition = pointer.Position;
        if (pointerBlockers > 0)
        {
            // Covered: the world takes no new press, no drag and no enter; a press held from before still ends.
            hovered = null;
            if (pressed != null && pointer.ReleasedThisFrame)
            {
                var up = pressed;
                pressed = null;
                SendMouse(up, MouseEvent.Up);
            }
            return;
        }
        if (cam != null)
        {
            if (pointer.Held && !pointer.PressedThisFrame && !pointer.PressedByKey) EnterAlong(cam, from, pointer.Position);
            over = Under(cam, pointer.Position);
        }

        if (pointer.PressedThisFrame)
        {
            // The hold key presses its screen, never a collider.
            pressed = pointer.PressedByKey ? null : over;
            if (pressed != null) SendMouse(pressed, MouseEvent.Down);
        }
        else if (pressed != null)
        {
            if (pointer.ReleasedThisFrame)
            {
                var up = pressed;
                pressed = null;
                SendMouse(up, MouseEvent.Up);
            }
            else
            {
                SendMouse(pressed, MouseEvent.Drag);
            }
        }

        if (over != hovered)
        {
            hovered = over;
            if (over != null) SendMouse(over, MouseEvent.Enter);
        }
    }

    private GameObject? Under(Camera cam, Vector2 screen)
    {
        var ray = cam.ScreenPointToRay(screen);
        float reach = MathF.Max(0f, cam.FarClip - cam.NearClip);
        return world.Physics.Cast(ray, reach, Physics.DefaultRaycastLayers, false, out var hit) ? hit.Collider.GameObject : null;
    }

    // The points of a stroke strictly between its two ends; the end itself is the frame's own look.
    private void EnterAlong(Camera cam, Vector2 from, Vector2 to)
    {
        float length = Vector2.Distance(from, to);
        if (!(length > StrokeStep)) return;
        int looks = Math.Min((int)MathF.Ceiling(length / StrokeStep), StrokeLooks);
        for (int i = 1; i < looks; i++)
        {
            var o = Under(cam, Vector2.Lerp(from, to, i / (float)looks));
            if (o == hovered) continue;
            hovered = o;
            if (o != null) SendMouse(o, MouseEvent.Enter);
        }
    }

    private void SendMouse(GameObject go, MouseEvent e)
    {
        var comps = go.components;
        int n = comps.Count;
        for (int k = 0; k < n && k < comps.Count; k++)
        {
            if (!go.activeInHierarchy) return;
            var c = comps[k];
            if (!c.awoken) continue;
            try
            {
                switch (e)
                {
                    case MouseEvent.Down: c.RaiseOnMouseDown(); break;
                    case MouseEvent.Drag: c.RaiseOnMouseDrag(); break;
                    case MouseEvent.Enter: c.RaiseOnMouseEnter(); break;
                    default: c.RaiseOnMouseUp(); break;
                }
            }
            catch (Exception ex)
            {
                world.Log.Exception(ex, c, MouseEventName(e));
            }
        }
    }

    private static string MouseEventName(MouseEvent e) => e switch
    {
        MouseEvent.Down => "OnMouseDown",
        MouseEvent.Drag => "OnMouseDrag",
        MouseEvent.Enter => "OnMouseEnter",
        _ => "OnMouseUp",
    };
}
