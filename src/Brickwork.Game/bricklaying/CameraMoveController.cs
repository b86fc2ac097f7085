using Brickwork.Engine.Animation;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;

using Brickwork.Game.Interface;

namespace Brickwork.Game.Bricklaying;

/// <summary>
/// Glides the main camera onto the anchor of a stage's viewpoint when asked. Moves started while
/// others run go side by side; the one written last in a frame wins that frame. An anchor that says
/// what it frames (<see cref="AnchorLens"/>) also has the camera's view angle glide, to the angle that
/// fits that box to the window's shape; it is kept fitted as the window changes shape.
/// </summary>
public sealed partial class CameraMoveController : Component
{
    /// <summary>The one of the world that is stepping (a slot of that world; see <see cref="Singleton{T}"/>).</summary>
    public static CameraMoveController mc_this
    {
        get => Singleton<CameraMoveController>.Get()!;
        set => Singleton<CameraMoveController>.Set(value);
    }

    /// <summary>Progress per second as a function of progress (0..1); must stay positive.</summary>
    public AnimationCurve speedCurve = AnimationCurve.Constant(0f, 1f, 1f);

    /// <summary>Where the camera stands as the level opens: its box is fitted to the window from the first frame.</summary>
    public GameObject? start;

    /// <summary>Where it stands while the menu is up, before the level starts (<see cref="MenuView"/>).</summary>
    public GameObject? menu;
    public GameObject? vedro;
    public GameObject? wall1;
    public GameObject? wall2;
    public GameObject? wall3;
    public GameObject? wall4;
    public GameObject? wall5;
    public GameObject? wall6;
    public GameObject? brick1;
    public GameObject? brick2;
    public GameObject? brick3;
    public GameObject? brick4;
    public GameObject? brick5;
    public GameObject? brick6;
    public GameObject? cement1;
    public GameObject? cement2;
    public GameObject? cement3;
    public GameObject? cement4;
    public GameObject? cement5;
    public GameObject? cement6;
    public GameObject? hitBrik1;
    public GameObject? hitBrik2;
    public GameObject? hitBrik3;
    public GameObject? hitBrik4;
    public GameObject? hitBrik5;
    public GameObject? hitBrik6;
    public GameObject? final;
    private Transform cameraMain = null!;
    private Camera lens = null!;

    // The view angle as the move written last left it: from its start angle toward its anchor's box, at its progress.
    private float lensFrom, lensProgress;
    private LensBox lensBox;
    private bool lensMoved;

    protected override void Awake()
    {
        mc_this = this;
        lens = Camera.Main!;
        cameraMain = lens.Transform;
    }

    protected override void Start()
    {
        if (!lensMoved && start != null) Hold(start);
    }

    protected override void LateUpdate()
    {
        if (!lensMoved) return;
        float to = lensBox.FieldOfView(lens.Aspect, lensFrom);
        lens.FieldOfView = lensFrom + (to - lensFrom) * lensProgress;
    }

    /// <summary>Stands the camera on <paramref name="anchor"/> at once, its view angle fitted to the anchor's box from now on.</summary>
    public void Hold(GameObject anchor)
    {
        cameraMain.SetPositionAndRotation(anchor.Transform.Position, anchor.Transform.Rotation);
        lensFrom = lens.FieldOfView;
        lensBox = anchor.GetComponent<AnchorLens>() is { } fit ? fit.Box : default;
        lensProgress = 1;
        lensMoved = true;
    }

    /// <summary>Starts a glide to <paramref name="newPos"/>; one already running goes on beside it.</summary>
    public void StartMoveTo(GameObject newPos) => StartRoutine("MoveTo", MoveTo(newPos));

    /// <summary>The wall anchor of course 1…6, or null outside that range (no move then).</summary>
    public GameObject? WallAnchor(int course) => course switch { 1 => wall1, 2 => wall2, 3 => wall3, 4 => wall4, 5 => wall5, 6 => wall6, _ => null };

    public GameObject? CementAnchor(int course) => course switch { 1 => cement1, 2 => cement2, 3 => cement3, 4 => cement4, 5 => cement5, 6 => cement6, _ => null };

    public GameObject? BrickAnchor(int course) => course switch { 1 => brick1, 2 => brick2, 3 => brick3, 4 => brick4, 5 => brick5, 6 => brick6, _ => null };

    public GameObject? HitBrikAnchor(int course) => course switch { 1 => hitBrik1, 2 => hitBrik2, 3 => hitBrik3, 4 => hitBrik4, 5 => hitBrik5, 6 => hitBrik6, _ => null };

    /// <summary>Glides toward the pose the anchor has at the start, at the speed the curve gives; ends at the last pass below 1, never exactly on it.</summary>
    private IEnumerator<Wait> MoveTo(GameObject newPos)
    {
        // 1. Where the camera starts, and the anchor's pose now (with the view angle it frames its box at).
        float t = 0f;
        var p0 = cameraMain.Position;
        var r0 = cameraMain.Rotation;
        var r1 = newPos.Transform.Rotation;
        var p1 = newPos.Transform.Position;
        float f0 = lens.FieldOfView;
        // The anchor's lens, not its box: the box is large, and this routine's state is kept small.
        var anchorLens = newPos.GetComponent<AnchorLens>();
        // 2. Every 0.01 s until the progress reaches 1.
        while (t < 1f)
        {
            cameraMain.Position = p0 + (p1 - p0) * MathX.Clamp01(t);
            cameraMain.Rotation = MathX.Nlerp(r0, r1, t);
            lensFrom = f0;
            lensBox = anchorLens != null ? anchorLens.Box : default;
            lensProgress = MathX.Clamp01(t);
            lensMoved = true;
            // Reduced motion: the same path, three times as quick.
            t += speedCurve.Evaluate(t) * Time.DeltaTime * (AccessOptions.ReducedMotion ? AccessOptions.MotionQuickening : 1f);
            yield return Wait.Seconds(0.01f);
        }
        // 3. No last placement.
    }
}
