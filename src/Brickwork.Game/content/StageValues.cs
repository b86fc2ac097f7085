using System.Text.Json;
using Brickwork.Game.Flow;

namespace Brickwork.Game.Content;

/// <summary>
/// The scene-editor values of the stage components (the "stages" object of a level description),
/// each with a default so that a level may give only its wall.
/// </summary>
public sealed class StageValues
{
    /// <summary>Pouring: bar progress per second of holding.</summary>
    public float PourSpeedFilling { get; init; } = 0.6f;
    public float SpeedShake { get; init; } = 1.5f;
    public float ShakeRange { get; init; } = 0.06f;
    public float StartPosYCement { get; init; } = 1.05f;
    public float StartPosYWater { get; init; } = 1.05f;

    /// <summary>Mixing: progress per sample in which the stick moved.</summary>
    public float MixSpeedFilling { get; init; } = 0.006f;

    /// <summary>Loading the trowel: speed of Give0 while held.</summary>
    public float SpeedMove { get; init; } = 1f;

    /// <summary>Spreading: half the trowel's travel along a strip, and the drag gain.</summary>
    public float RangeMasterok { get; init; } = 0.3f;
    public float SpreadSpeedMove { get; init; } = 120f;

    /// <summary>Speed factor of the brick and trowel glides.</summary>
    public float MoveObj { get; init; } = 2f;

    /// <summary>Camera move speed (progress per second) at progress 0 and 1, eased between.</summary>
    public float CameraSpeedStart { get; init; } = 0.8f;
    public float CameraSpeedEnd { get; init; } = 2.2f;

    internal static StageValues Parse(JsonElement root, string source)
    {
        if (!root.TryGetProperty("stages", out var s)) return new StageValues();
        if (s.ValueKind != JsonValueKind.Object) throw new ContentException(source, "\"stages\" must be an object.");
        var d = new StageValues();
        const string p = "stages.";
        return new StageValues
        {
            PourSpeedFilling = WallDescription.Number(s, "speedFilling", d.PourSpeedFilling, 0f, 10f, source, p),
            SpeedShake = WallDescription.Number(s, "speedShake", d.SpeedShake, 0f, 10f, source, p),
            ShakeRange = WallDescription.Number(s, "shakeRange", d.ShakeRange, 0f, 5f, source, p),
            StartPosYCement = WallDescription.Number(s, "startPosYCement", d.StartPosYCement, 0.3f, 3f, source, p),
            StartPosYWater = WallDescription.Number(s, "startPosYWater", d.StartPosYWater, 0.3f, 3f, source, p),
            MixSpeedFilling = WallDescription.Number(s, "mixSpeedFilling", d.MixSpeedFilling, 0f, 1f, source, p),
            SpeedMove = WallDescription.Number(s, "speedMove", d.SpeedMove, 0f, 10f, source, p),
            // The spread weight divides by it: 0 is refused.
            RangeMasterok = WallDescription.Number(s, "rangeMasterok", d.RangeMasterok, 0.01f, 10f, source, p),
            SpreadSpeedMove = WallDescription.Number(s, "spreadSpeedMove", d.SpreadSpeedMove, 0f, 10000f, source, p),
            MoveObj = WallDescription.Number(s, "moveObj", d.MoveObj, 0.01f, 100f, source, p),
            // A speed of 0 anywhere on the curve would leave a camera move running for ever.
            CameraSpeedStart = WallDescription.Number(s, "cameraSpeedStart", d.CameraSpeedStart, 0.05f, 20f, source, p),
            CameraSpeedEnd = WallDescription.Number(s, "cameraSpeedEnd", d.CameraSpeedEnd, 0.05f, 20f, source, p),
        };
    }
}
