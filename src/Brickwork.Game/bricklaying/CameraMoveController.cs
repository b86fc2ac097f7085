using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;

namespace Brickwork.Game.Bricklaying;

/// <summary>
/// Glides the main camera onto the anchor of a stage's viewpoint when asked. Moves started while
/// others run go side by side; the one written last in a frame wins that frame. An anchor that says
/// what it frames (<see cref="AnchorLens"/>) also has the camera's view angle glide, to the angle that
/// fits that box to the window's shape; it is kept fitted as the window changes shape.
/// </summary>
public sealed class CameraMoveController : Component
{
    /// <summary>The one of the world that is stepping (a slot of that world; see <see cref="Singleton{T}"/>).</summary>
    public static CameraMoveController mc_this
    {
        get => Singleton<CameraMoveController>.Get()!;
        set => Singleton<CameraMoveController>.Set(value);
    }

    /// <summary>Progress per second as a function of progress (0..1); must stay positive.</summary>
    public AnimationCurve speedCurve = AnimationCurve.Constant(0f, 1f, 1f);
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

    protected override void LateUpdate()
    {
        if (!lensMoved) return;
        float to = lensBox.FieldOfView(lens.Aspect, lensFrom);
        lens.FieldOfView = lensFrom + (to - lensFrom) * lensProgress;
    }

    public void StartMoveTo(GameObject newPos)
    {
        var body = moveTo.Next(this);
        body.newPos = newPos;
        StartRoutine("MoveTo", body);
    }

    // A move may start while earlier ones still glide (stages that follow quickly, as the bot plays them:
    // three at once were seen): four bodies ahead.
    private readonly RoutinePool<CameraMoveController, MoveToBody> moveTo = new(4);

    /// <summary>The wall anchor of course 1…6, or null outside that range (no move then).</summary>
    public GameObject? WallAnchor(int course) => course switch { 1 => wall1, 2 => wall2, 3 => wall3, 4 => wall4, 5 => wall5, 6 => wall6, _ => null };

    public GameObject? CementAnchor(int course) => course switch { 1 => cement1, 2 => cement2, 3 => cement3, 4 => cement4, 5 => cement5, 6 => cement6, _ => null };

    public GameObject? BrickAnchor(int course) => course switch { 1 => brick1, 2 => brick2, 3 => brick3, 4 => brick4, 5 => brick5, 6 => brick6, _ => null };

    public GameObject? HitBrikAnchor(int course) => course switch { 1 => hitBrik1, 2 => hitBrik2, 3 => hitBrik3, 4 => hitBrik4, 5 => hitBrik5, 6 => hitBrik6, _ => null };

    /// <summary>Glides toward the anchor's pose at the start; ends at the last pass below 1, never exactly on it.</summary>
    // The camera glides to the pose newPos has at the start, at the speed the curve gives.
    private sealed class MoveToBody : RoutineBody<CameraMoveController>
    {
        public GameObject newPos = null!;
        private float t;
        private Vector3 p0, p1;
        private Quaternion r0, r1;
        private float f0;
        private LensBox box;

        protected override bool Resume(ref int step, out Wait wait)
        {
            var c = Owner;
            var cameraMain = c.cameraMain;
            if (step == 0)
            {
                step = 1;
                t = 0f;
                p0 = cameraMain.Position;
                r0 = cameraMain.Rotation;
                r1 = newPos.Transform.Rotation;
                p1 = newPos.Transform.Position;
                f0 = c.lens.FieldOfView;
                box = newPos.GetComponent<AnchorLens>() is { } lens ? lens.Box : default;
            }
            wait = Wait.Seconds(0.01f);
            if (t >= 1f) return false;
            cameraMain.Position = p0 + (p1 - p0) * MathX.Clamp01(t);
            cameraMain.Rotation = MathX.Nlerp(r0, r1, t);
            c.lensFrom = f0;
            c.lensBox = box;
            c.lensProgress = MathX.Clamp01(t);
            c.lensMoved = true;
            t += c.speedCurve.Evaluate(t) * Time.DeltaTime;
            return true;
        }
    }
}
