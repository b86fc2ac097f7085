using System.Numerics;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Ui;

/// <summary>
/// The root of a UI: the <see cref="UiRect"/>s below it are laid out in canvas units and drawn over
/// the 3D scene.
/// <para>
/// Scaling: the canvas is designed at <see cref="ReferenceResolution"/> (1080 × 1920, portrait) and
/// shown at <see cref="ScaleFactor"/> = min(screen width / reference width, screen height /
/// reference height) pixels per unit. The canvas itself always covers the whole screen, so its
/// <see cref="Size"/> in units is the screen size divided by that factor: the reference size on one
/// axis and at least the reference size on the other. The whole reference area therefore stays
/// visible on any window (centred, with extra room on the long side), while elements anchored to the
/// canvas's edges follow the screen's edges.
/// </para>
/// <para>
/// Draw order: canvases by <see cref="SortOrder"/>, lowest first; with equal orders the one enabled
/// later draws on top. Inside a canvas, elements draw in hierarchy order (a parent before its
/// children, siblings in order), so later ones are on top. A canvas placed below another canvas draws
/// on its own and takes its part of the tree with it.
/// </para>
/// The rectangle of the canvas's own object, if it has a <see cref="UiRect"/>, is the whole canvas:
/// its anchors, size, position, rotation and scale are ignored.
/// </summary>
public sealed partial class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    private Vector2 referenceResolution = DefaultReferenceResolution;
    private int sortOrder;
    private float scaleFactor = 1;
    private Vector2 size = DefaultReferenceResolution;
    private int seenWidth = -1;
    private int seenHeight = -1;
    private bool referenceChanged = true;

    // Draw list and ordering, kept by the UI system.
    internal readonly List<UiGraphic> graphics = new();
    internal int enableSequence;
    internal bool registered;

    /// <summary>Bumped whenever <see cref="ScaleFactor"/> or <see cref="Size"/> change; rectangles key their layout on it.</summary>
    internal int stamp;

    /// <summary>The design size in canvas units. Both sides must be positive.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution needs a positive width and height.");
            referenceResolution = value;
            referenceChanged = true;
        }
    }

    /// <summary>Higher orders draw on top of lower ones and get the pointer first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            if (owner != null) World.Ui.MarkDrawOrderDirty();
        }
    }

    /// <summary>Screen pixels per canvas unit, for the screen as it stands now.</summary>
    public float ScaleFactor
    {
        get { Refresh(); return scaleFactor; }
    }

    /// <summary>The canvas's extent in canvas units (the whole screen).</summary>
    public Vector2 Size
    {
        get { Refresh(); return size; }
    }

    /// <summary>
    /// The elements of this canvas that are drawn now, back to front: active, enabled, with a
    /// <see cref="UiRect"/>. Read by the window after the frame; the list is the engine's own, reused.
    /// </summary>
    public IReadOnlyList<UiGraphic> Graphics
    {
        get
        {
            World.Ui.EnsureDrawOrder();
            return graphics;
        }
    }

    internal void Refresh()
    {
        var p = owner.World.Pointer;
        int w = p.ScreenWidth, h = p.ScreenHeight;
        if (w == seenWidth && h == seenHeight && !referenceChanged) return;
        seenWidth = w;
        seenHeight = h;
        referenceChanged = false;
        scaleFactor = MathF.Min(w / referenceResolution.X, h / referenceResolution.Y);
        if (!(scaleFactor > 0)) scaleFactor = 1;
        size = new Vector2(w / scaleFactor, h / scaleFactor);
        stamp++;
    }

    internal override void EngineEnable() => World.Ui.AddCanvas(this);

    // The draw list is made anew from what shows whenever that changes: room for every graphic below the canvas,
    // shown or not, is made once the scene is built.
    internal override void EngineSceneBuilt()
    {
        int n = CountGraphics(GameObject);
        if (graphics.Capacity < n) graphics.Capacity = n;
    }

    private static int CountGraphics(GameObject go)
    {
        int n = 0;
        var comps = go.components;
        for (int k = 0; k < comps.Count; k++) if (comps[k] is UiGraphic) n++;
        for (int i = 0; i < go.ChildCount; i++) n += CountGraphics(go.GetChild(i));
        return n;
    }

    internal override void EngineDisable() => World.Ui.RemoveCanvas(this);

    internal override void EngineAfterCopy()
    {
        registered = false;
        graphics.Clear(); // the copy's list came over with the original's elements in it
        seenWidth = seenHeight = -1;
        referenceChanged = true;
    }
}
