using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Interface;

/// <summary>
/// A follow camera: trails <see cref="Target"/> behind its heading (<see cref="TypeCam.Follower"/>),
/// glides to a fixed offset from it (<see cref="TypeCam.Vector"/>) or stands still, after every other
/// update of the frame; plays <see cref="_particleWin"/> when the level is won.
/// </summary>
public sealed partial class CamFollower : Component
{
    public TypeCam _typeCam = TypeCam.NotWork;
    public Transform? Target;
    public float _distance = 2f;
    public float _height = 2f;
    public float _heightDamping = 2f;
    public float _rotationDamping = 0.6f;
    public float _up;
    public float _back;
    public bool _lookAtTarget;
    public bool _dropTarget;
    public ParticleEffect? _particleWin;
    public Vector3 _temp;

    /// <summary>The one of the world that is stepping (a slot of that world; see <see cref="Singleton{T}"/>).</summary>
    public static CamFollower McThis
    {
        get => Singleton<CamFollower>.Get()!;
        set => Singleton<CamFollower>.Set(value);
    }

    protected override void Awake() => McThis = this;

    protected override void Start() => LevelManager.McThis.OnLevelWin.Subscribe(OnLevelWin);

    /// <summary>Lets the target go when <see cref="_dropTarget"/> is set; otherwise nothing.</summary>
    public void SetStop()
    {
        if (_dropTarget) Target = null;
    }

    public void SetCam(float distance, float height)
    {
        _distance = distance;
        _height = height;
    }

    private void OnLevelWin(LevelManager levelManager) => _particleWin?.Play();

    protected override void LateUpdate()
    {
        if (Target == null) return;
        switch (_typeCam)
        {
            case TypeCam.Follower: MoveFollow(); break;
            case TypeCam.Vector: MoveVector(); break;
        }
    }

    private void MoveFollow()
    {
        var target = Target!;
        float dt = Time.DeltaTime;
        float wantedHeading = target.EulerAngles.Y;
        float wantedHeight = target.Position.Y + _height;
        var self = Transform;
        float heading = self.EulerAngles.Y;
        float height = self.Position.Y;

        heading = LerpAngle(heading, wantedHeading, _rotationDamping * dt);
        height += (wantedHeight - height) * MathX.Clamp01(_heightDamping * dt);

        var back = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0f, heading, 0f)) * _distance;
        var p = target.Position - back;
        p.Y = height;
        self.Position = p;
        self.LookAt(target.Position);
    }

    private void MoveVector()
    {
        var target = Target!;
        _temp = target.Position + new Vector3(0f, _up, _back);
        var self = Transform;
        var p = self.Position;
        self.Position = p + (_temp - p) * MathX.Clamp01(Time.DeltaTime);
        if (_lookAtTarget) self.LookAt(target.Position);
    }

    /// <summary>From <paramref name="a"/> towards <paramref name="b"/> (degrees) by <paramref name="t"/> (clamped), the shorter way round.</summary>
    internal static float LerpAngle(float a, float b, float t)
    {
        float delta = (b - a) % 360f;
        if (delta < 0f) delta += 360f;
        if (delta > 180f) delta -= 360f;
        return a + delta * MathX.Clamp01(t);
    }
}
