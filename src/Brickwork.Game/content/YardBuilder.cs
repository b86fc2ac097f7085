using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Content;

/// <summary>The yard every level stands in: camera, sun, ground.</summary>
internal static class YardBuilder
{
    /// <summary>The camera's vertical view angle; the camera anchors are framed for it.</summary>
    public const float FieldOfView = 50f;

    public static Camera Build(LevelDescription level)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        cam.SkyTop = Color.FromHex(level.SkyTop);
        cam.SkyBottom = Color.FromHex(level.SkyBottom);
        cam.Transform.Position = new Vector3(0, 3.2f, -6.5f);
        cam.Transform.LookAt(new Vector3(0, 0.8f, 0));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathX.Euler(level.Sun.Pitch, level.Sun.Yaw, 0);
        sun.Intensity = level.Sun.Intensity;
        sun.Color = Color.FromHex(level.Sun.Colour);

        var ground = new GameObject("Ground");
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Plane(400, 400, 1, 1); // wide enough that its edge sits on the horizon
        r.Material = new Material { Color = Color.FromHex(level.Ground) };
        r.CastShadows = false;
        return cam;
    }
}
