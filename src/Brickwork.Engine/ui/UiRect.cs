using System.Numerics;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Ui;

/// <summary>
/// The rectangle of a UI object, laid out inside the rectangle of its nearest ancestor that has a
/// <see cref="UiRect"/> or a <see cref="Canvas"/> (objects in between without either are skipped,
/// transforms included). Sizes and positions are in canvas units (see <see cref="Canvas"/>), y up.
/// <list type="bullet">
/// <item>The anchors are fractions (0..1) of the parent rectangle; equal anchors make a point,
/// different ones a span that stretches with the parent.</item>
/// <item><see cref="SizeDelta"/> is added to the anchors' span: with anchors at one point it is the
/// size, with anchors 0..1 it is how much larger than the parent the rectangle is.</item>
/// <item><see cref="AnchoredPosition"/> is the offset of the pivot from the anchors' reference point
/// (the point between the anchors at the pivot's fractions). It is the object's
/// <see cref="Transform.LocalPosition"/> (x and y), so clips that move UI objects move them here.</item>
/// <item><see cref="Rotation"/> (degrees about z, counter-clockwise on screen) and
/// <see cref="Scale"/> come from the transform too, and apply about the pivot; x and y rotations of
/// the transform are ignored by the UI.</item>
/// </list>
/// The resolved values (<see cref="Rect"/>, screen corners) are cached and recomputed when this rect,
/// a parent rect, the transforms or the screen changed; they can be read at any time.
/// </summary>
public sealed partial class UiRect : Component
{
    private Vector2 anchorMin = new(0.5f);
    private Vector2 anchorMax = new(0.5f);
    private Vector2 pivot = new(0.5f);
    private Vector2 sizeDelta = new(100, 100);
    private int fieldVersion;

    // The angle as last set here: keeps 430 reading back as 430, unless a clip turned the transform since.
    private float setRotation;
    private Quaternion setRotationQuaternion;
    private bool hasSetRotation;

    // Resolved layout.
    private UiRect? parentRect;
    private Canvas? canvas;
    private bool isRoot;
    private Rect localRect;
    private Matrix3x2 toScreen = Matrix3x2.Identity;
    private Matrix3x2 fromScreen = Matrix3x2.Identity;
    private bool invertible = true;
    internal int stamp;
    private int seenTransformVersion = -1;
    private int seenStructure = -1;
    private int seenFieldVersion = -1;
    private int seenParentStamp = -1;
    private object? seenParent;
    private bool seenRoot;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { anchorMin = value; fieldVersion++; }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { anchorMax = value; fieldVersion++; }
    }

    /// <summary>The point the rectangle is placed, turned and scaled by, as fractions of its own size ((0,0) bottom left).</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set { pivot = value; fieldVersion++; }
    }

    /// <summary>Size added to the anchors' span (the size itself when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { sizeDelta = value; fieldVersion++; }
    }

    /// <summary>The pivot's offset from the anchors' reference point: the transform's local x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>Local rotation about z in degrees, counter-clockwise; the transform's x and y angles are kept.</summary>
    public float Rotation
    {
        get => CurrentRotation();
        set
        {
            var t = Transform;
            var e = MathX.ToEuler(t.LocalRotation);
            t.LocalRotation = MathX.Euler(e.X, e.Y, value);
            setRotation = value;
            setRotationQuaternion = t.LocalRotation;
            hasSetRotation = true;
        }
    }

    /// <summary>Local scale (the transform's x and y), about the pivot.</summary>
    public Vector2 Scale
    {
        get
        {
            var s = Transform.LocalScale;
            return new Vector2(s.X, s.Y);
        }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>Sets both anchors.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        anchorMin = min;
        anchorMax = max;
        fieldVersion++;
    }

    /// <summary>Fills the parent exactly: anchors 0..1, no size delta, no offset.</summary>
    public void Stretch()
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        sizeDelta = Vector2.Zero;
        fieldVersion++;
        AnchoredPosition = Vector2.Zero;
    }

    // ---- resolved values ------------------------------------------------------------------

    /// <summary>The canvas this rectangle is laid out on, or null when it is under none (then it lays out against the screen in pixels and is never drawn).</summary>
    public Canvas? Canvas
    {
        get { Resolve(); return canvas; }
    }

    /// <summary>The rectangle in its own units, relative to its pivot (so X = −pivot.x × width).</summary>
    public Rect Rect
    {
        get { Resolve(); return localRect; }
    }

    /// <summary>From this rectangle's own space (origin at the pivot) to screen pixels (origin bottom left, y up).</summary>
    public Matrix3x2 LocalToScreen
    {
        get { Resolve(); return toScreen; }
    }

    /// <summary>The pivot on the screen, in pixels.</summary>
    public Vector2 ScreenPivot
    {
        get { Resolve(); return toScreen.Translation; }
    }

    /// <summary>
    /// Width and height on the screen in pixels, every scale on the way included. With a non-uniform
    /// scale above a rotation the shape is skewed; the corners are exact, this is then the nearest box.
    /// </summary>
    public Vector2 ScreenSize
    {
        get
        {
            Resolve();
            return new Vector2(
                localRect.Width * new Vector2(toScreen.M11, toScreen.M12).Length(),
                localRect.Height * new Vector2(toScreen.M21, toScreen.M22).Length());
        }
    }

    /// <summary>The total rotation on the screen in degrees, counter-clockwise (y up).</summary>
    public float ScreenRotation
    {
        get { Resolve(); return MathF.Atan2(toScreen.M12, toScreen.M11) * MathX.Rad2Deg; }
    }

    /// <summary>
    /// The rectangle on the screen before its <see cref="ScreenRotation"/> is applied about
    /// <see cref="ScreenPivot"/>: what a renderer that takes a box, an origin and an angle needs. For
    /// an unrotated element it is exactly its screen rectangle.
    /// </summary>
    public Rect ScreenRect
    {
        get
        {
            var size = ScreenSize;
            var pivotAt = toScreen.Translation;
            return new Rect(pivotAt.X - pivot.X * size.X, pivotAt.Y - pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>
    /// Writes the four screen corners in pixels: bottom left, top left, top right, bottom right (of
    /// the unrotated rectangle; rotation and scale respected).
    /// </summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners need room for four points.", nameof(corners));
        Resolve();
        var r = localRect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), toScreen);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), toScreen);
        corners[2] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), toScreen);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), toScreen);
    }

    /// <summary>The axis-aligned box around the screen corners.</summary>
    public Rect ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>A point in this rectangle's own space (origin at the pivot) on the screen.</summary>
    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        Resolve();
        return Vector2.Transform(local, toScreen);
    }

    /// <summary>A point given as fractions of the rectangle ((0,0) bottom left, (1,1) top right) on the screen.</summary>
    public Vector2 NormalizedToScreenPoint(Vector2 normalized)
    {
        Resolve();
        var r = localRect;
        return Vector2.Transform(new Vector2(r.X + normalized.X * r.Width, r.Y + normalized.Y * r.Height), toScreen);
    }

    /// <summary>A screen point in this rectangle's own space; false when the rectangle is scaled to nothing.</summary>
    public bool TryScreenToLocal(Vector2 screen, out Vector2 local)
    {
        Resolve();
        if (!invertible)
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, fromScreen);
        return true;
    }

    /// <summary>Whether a screen point lies on the rectangle (rotation and scale respected, edges included).</summary>
    public bool ContainsScreenPoint(Vector2 screen) => TryScreenToLocal(screen, out var local) && localRect.Contains(local);

    /// <summary>The rectangle this one is laid out in, if it is a <see cref="UiRect"/>.</summary>
    internal UiRect? ParentRect
    {
        get { Resolve(); return parentRect; }
    }

    private float CurrentRotation()
    {
        var q = Transform.LocalRotation;
        if (hasSetRotation && q == setRotationQuaternion) return setRotation;
        return MathX.ToEuler(q).Z;
    }

    internal void Resolve()
    {
        var ui = owner.World.Ui;
        int transformVersion = Transform.Version;
        if (transformVersion != seenTransformVersion || ui.structureVersion != seenStructure) FindParent();

        int parentStamp;
        object? parent;
        if (isRoot)
        {
            canvas!.Refresh();
            parentStamp = canvas.stamp;
            parent = canvas;
        }
        else if (parentRect != null)
        {
            parentRect.Resolve();
            parentStamp = parentRect.stamp;
            parent = parentRect;
            canvas = parentRect.canvas;
        }
        else if (canvas != null)
        {
            canvas.Refresh();
            parentStamp = canvas.stamp;
            parent = canvas;
        }
        else
        {
            // Under no canvas: the screen in pixels, which changes with the window.
            var p = owner.World.Pointer;
            parentStamp = p.ScreenWidth * 65536 + p.ScreenHeight;
            parent = null;
        }

        if (transformVersion == seenTransformVersion && ui.structureVersion == seenStructure && fieldVersion == seenFieldVersion
            && parentStamp == seenParentStamp && ReferenceEquals(parent, seenParent) && isRoot == seenRoot)
        {
            return;
        }
        seenTransformVersion = transformVersion;
        seenStructure = ui.structureVersion;
        seenFieldVersion = fieldVersion;
        seenParentStamp = parentStamp;
        seenParent = parent;
        seenRoot = isRoot;
        Recompute();
        stamp++;
    }

    private void FindParent()
    {
        parentRect = null;
        canvas = null;
        isRoot = false;
        var own = FindCanvas(owner);
        if (own != null)
        {
            canvas = own;
            isRoot = true;
            return;
        }
        for (var p = Transform.Parent; p != null; p = p.Parent)
        {
            var go = p.GameObject;
            var r = go.GetComponent<UiRect>();
            if (r != null)
            {
                parentRect = r;
                return;
            }
            var c = FindCanvas(go);
            if (c != null)
            {
                canvas = c;
                return;
            }
        }
    }

    private static Canvas? FindCanvas(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Canvas c && c.Enabled) return c;
        }
        return null;
    }

    private void Recompute()
    {
        if (isRoot)
        {
            float s = canvas!.ScaleFactor;
            var size = canvas.Size;
            localRect = new Rect(0, 0, size.X, size.Y);
            toScreen = Matrix3x2.CreateScale(s);
            invertible = Matrix3x2.Invert(toScreen, out fromScreen);
            return;
        }

        Rect parentFrame;
        Matrix3x2 parentToScreen;
        if (parentRect != null)
        {
            parentFrame = parentRect.localRect;
            parentToScreen = parentRect.toScreen;
        }
        else if (canvas != null)
        {
            var size = canvas.Size;
            parentFrame = new Rect(0, 0, size.X, size.Y);
            parentToScreen = Matrix3x2.CreateScale(canvas.ScaleFactor);
        }
        else
        {
            var p = owner.World.Pointer;
            parentFrame = new Rect(0, 0, p.ScreenWidth, p.ScreenHeight);
            parentToScreen = Matrix3x2.Identity;
        }

        var parentSize = parentFrame.Size;
        var aMin = parentFrame.Min + anchorMin * parentSize;
        var aMax = parentFrame.Min + anchorMax * parentSize;
        var span = aMax - aMin;
        var ownSize = span + sizeDelta;
        var pivotAt = aMin + span * pivot + AnchoredPosition;
        localRect = new Rect(-pivot.X * ownSize.X, -pivot.Y * ownSize.Y, ownSize.X, ownSize.Y);

        var local = Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateRotation(CurrentRotation() * MathX.Deg2Rad) * Matrix3x2.CreateTranslation(pivotAt);
        toScreen = local * parentToScreen;
        invertible = Matrix3x2.Invert(toScreen, out fromScreen);
    }

    // A graphic is listed only while its object has a rectangle.
    internal override void EngineEnable()
    {
        World.Ui.structureVersion++;
        World.Ui.MarkDrawOrderDirty();
    }

    internal override void EngineDisable()
    {
        World.Ui.structureVersion++;
        World.Ui.MarkDrawOrderDirty();
    }

    internal override void EngineAfterCopy()
    {
        // A copy starts with its own transform; nothing resolved for the original holds for it.
        parentRect = null;
        canvas = null;
        seenParent = null;
        seenTransformVersion = seenStructure = seenFieldVersion = seenParentStamp = -1;
    }
}
