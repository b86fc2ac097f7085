using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;
using static Brickwork.Game.Content.Builders.StageLook;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// The wooden stirring stick (<c>palka</c>). It lies on the ground by the bucket until mixing starts.
/// Clips: the default entrance "PalkaStart" picks it up and stands it in the bucket; "Rolling" (a
/// loop) wobbles it on a child, so the drag can move the stick itself meanwhile; "Out" lifts it away,
/// also on a child, from wherever the drag left it. Its box collider takes the press and drag.
/// </summary>
internal static class StickBuilder
{
    public const string EntranceClip = "PalkaStart";

    /// <summary>Builds the stick, draggable, as the roster's <c>palka</c>.</summary>
    public static void Build(LevelController roster)
    {
        var b = BucketBuilder.Position;
        var stick = new GameObject("Palka");
        var lying = b + new Vector3(-0.3f, 0.025f, -0.38f);
        var lyingRot = Yaw(-20) * AxisAngle(Vector3.UnitZ, 90);
        stick.Transform.SetPositionAndRotation(lying, lyingRot);

        // Model moves for "Out"; Wobble turns for "Rolling"; the stick itself is what the drag moves.
        var model = new GameObject("Model", stick);
        var wobble = new GameObject("Wobble", model);
        var wood = Lit("StickWood", Wood, 0.15f);
        Solid("Shaft", wobble, MeshBuilder.Cylinder(0.022f, 0.7f, 12), wood, new Vector3(0, 0.1f, 0));
        Solid("Tip", wobble, MeshBuilder.Sphere(0.022f, 12, 8), wood, new Vector3(0, 0.45f, 0));
        Solid("Mud", wobble, MeshBuilder.Cylinder(0.025f, 0.12f, 12), Lit("StickMortar", MortarWet, 0.3f), new Vector3(0, -0.19f, 0));

        var inBucket = b + new Vector3(0, 0.36f, 0);
        var up = Quaternion.Identity;
        var entrance = new AnimationClip(EntranceClip, 1.1f)
            .Position("", (0f, lying, KeyEasing.EaseInOut), (0.5f, b + new Vector3(-0.2f, 0.75f, -0.2f), KeyEasing.EaseInOut), (1.1f, inBucket))
            .Rotation("", KeyEasing.EaseInOut, (0f, lyingRot), (0.6f, AxisAngle(Vector3.UnitZ, 15)), (1.1f, up));
        var tilt = 9f;
        var rolling = new AnimationClip("Rolling", 0.8f, WrapMode.Loop)
            .Rotation("Model/Wobble",
                (0f, AxisAngle(Vector3.UnitX, tilt)), (0.2f, AxisAngle(Vector3.UnitZ, tilt)),
                (0.4f, AxisAngle(Vector3.UnitX, -tilt)), (0.6f, AxisAngle(Vector3.UnitZ, -tilt)),
                (0.8f, AxisAngle(Vector3.UnitX, tilt)));
        var away = new Vector3(-0.45f, 0.9f, 0.35f);
        var outClip = new AnimationClip("Out", 0.9f)
            .Position("Model", KeyEasing.EaseInOut, (0f, Vector3.Zero), (0.35f, new Vector3(0, 0.35f, 0)), (0.9f, away))
            .Rotation("Model", KeyEasing.EaseInOut, (0f, Quaternion.Identity), (0.9f, AxisAngle(Vector3.UnitZ, 70)))
            .Active("Model", (0f, true), (0.9f, false));
        var player = Player(stick, rolling, outClip);
        player.DefaultClip = entrance;

        // From the mortar-caked foot to the knob: a press anywhere on the drawn stick takes it.
        Grip(stick, new Vector3(0, 0.11f, 0), new Vector3(0.16f, 0.74f, 0.16f), enabled: true);

        // Stirring moves it across the bucket at its height, kept inside the rim.
        float room = InnerRoom;
        stick.AddComponent(new DragObject
        {
            YseX = true,
            YseZ = true,
            LimitLeft = true,
            left = inBucket.X - room,
            right = inBucket.X + room,
            Limit = true,
            DownZ = inBucket.Z - room,
            UpZ = inBucket.Z + room,
        });
        roster.palka = stick;
    }

    /// <summary>How far from the bucket's middle the stick may go.</summary>
    public const float InnerRoom = BucketBuilder.InnerRadius - 0.07f;
}
