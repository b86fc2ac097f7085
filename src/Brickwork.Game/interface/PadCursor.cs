using System.Numerics;
using Brickwork.Engine;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Art;

namespace Brickwork.Game.Interface;

/// <summary>
/// The controller's cursor, drawn while the controller has the pointer (<see cref="Brickwork.Engine.Input.VirtualCursor"/>):
/// a ring round the point it presses, drawn over everything, filled in while A is down. The control
/// under it shows its hover look, so what A would press is always in sight. It lives across scene loads.
/// </summary>
public sealed class PadCursor : Component
{
    public const string ObjectName = "Pad cursor";

    /// <summary>Over the panels and the pause overlay, under the ads' close control's reach.</summary>
    public const int SortOrder = 30050;

    // Canvas units of the reference screen.
    private const float Size = 96f;

    private Canvas canvas = null!;
    private UiRect rect = null!;
    private Image ring = null!;

    /// <summary>The cursor of the stepping world, made on the first call.</summary>
    public static PadCursor Ensure()
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is current on this thread.");
        if (world.Find(ObjectName) is { } found && found.GetComponent<PadCursor>() is { } existing) return existing;
        var root = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        var mark = new GameObject("Ring", root);
        var rect = mark.AddComponent<UiRect>();
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.SizeDelta = new Vector2(Size);
        var ring = mark.AddComponent<Image>();
        ring.Sprite = new Sprite(SpriteNames.Ring);
        ring.RaycastTarget = false;
        var cursor = root.AddComponent<PadCursor>();
        cursor.canvas = canvas;
        cursor.rect = rect;
        cursor.ring = ring;
        mark.SetActive(false);
        return cursor;
    }

    public bool Shown => ring.GameObject.ActiveSelf;

    protected override void LateUpdate()
    {
        var pad = World.Cursor;
        if (ring.GameObject.ActiveSelf != pad.Active) ring.GameObject.SetActive(pad.Active);
        if (!pad.Active) return;
        float scale = canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f;
        rect.AnchoredPosition = World.Pointer.Position / scale;
        bool held = World.Pointer.Held;
        rect.Scale = held ? new Vector2(0.8f) : Vector2.One;
        ring.Color = held ? new Color(1f, 0.55f, 0.2f) : new Color(1f, 0.85f, 0.2f);
    }
}
