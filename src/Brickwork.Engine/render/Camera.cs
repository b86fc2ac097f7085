using System.Numerics;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Input;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Render;

/// <summary>
/// A perspective camera looking along its object's +Z axis. Screen space is pixels with the origin at
/// the bottom left and y up; a screen point's z is the distance along the view axis. The world ↔
/// screen mappings here are exact inverses of each other and are what the window draws with.
/// </summary>
public sealed partial class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.1f;
    public float FarClip = 200f;

    /// <summary>Sky colours behind the scene, top and bottom of the screen.</summary>
    public Color SkyTop = new(0.55f, 0.75f, 0.95f);
    public Color SkyBottom = new(0.93f, 0.90f, 0.84f);

    /// <summary>The camera the scene is seen through: the last enabled camera marked main, or the first enabled one.</summary>
    public static Camera? Main => World.Current?.Rendering.MainCamera;

    /// <summary>Whether this camera asks to be the main one.</summary>
    public bool IsMain = true;

    internal override void EngineEnable() => World.Rendering.AddCamera(this);
    internal override void EngineDisable() => World.Rendering.RemoveCamera(this);

    private PointerState Screen => World.Pointer;

    public float Aspect => Screen.ScreenHeight == 0 ? 1f : (float)Screen.ScreenWidth / Screen.ScreenHeight;

    /// <summary>World → view space (view space: x right, y up, z forward), scale ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(m, out var v);
            return v;
        }
    }

    /// <summary>View → clip space for OpenGL depth (-1..1), the view looking along +z.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float f = 1f / MathF.Tan(FieldOfView * MathX.Deg2Rad / 2f);
        float n = NearClip, fa = FarClip;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (fa + n) / (fa - n), 1,
            0, 0, -2f * fa * n / (fa - n), 0);
    }

    /// <summary>World point → screen pixels (origin bottom left) with z the depth along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ScreenProjection.WorldToScreen(world);

    /// <summary>
    /// <see cref="WorldToScreenPoint"/> as the camera stands now, its view and lens worked out once: for
    /// many points in a row (the outline of a mesh), each mapped exactly as <see cref="WorldToScreenPoint"/> maps it.
    /// </summary>
    public CameraProjection ScreenProjection
    {
        get
        {
            var s = Screen;
            return new CameraProjection(ViewMatrix, 1f / MathF.Tan(FieldOfView * MathX.Deg2Rad / 2f), Aspect, s.ScreenWidth, s.ScreenHeight);
        }
    }

    /// <summary>Screen pixels and a depth along the view axis → world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = Screen;
        float f = 1f / MathF.Tan(FieldOfView * MathX.Deg2Rad / 2f);
        float ndcX = s.ScreenWidth == 0 ? 0 : screen.X / s.ScreenWidth * 2f - 1f;
        float ndcY = s.ScreenHeight == 0 ? 0 : screen.Y / s.ScreenHeight * 2f - 1f;
        var view = new Vector3(ndcX * screen.Z * Aspect / f, ndcY * screen.Z / f, screen.Z);
        return Transform.Position + Vector3.Transform(view, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(float x, float y, float depth) => ScreenToWorldPoint(new Vector3(x, y, depth));

    /// <summary>The ray from the near plane through a screen point, away from the camera.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, NearClip));
        var dir = Vector3.Normalize(near - Transform.Position);
        return new Ray(near, dir);
    }
}
