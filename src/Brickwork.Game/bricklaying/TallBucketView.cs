using System.Numerics;
using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Bricklaying;

/// <summary>
/// Level content on the bucket anchor of a wall past six courses: while no course has been started
/// (the mixing and the first course's scooping) it frames the bucket, the stick and the containers;
/// from the trowel's first arrival at the wall on, the tall view that takes in the upper courses as
/// well, where the camera stays for the courses past the sixth. The camera reads the anchor when it
/// sets off toward it, so the pose only has to be right by then.
/// </summary>
public sealed partial class TallBucketView : Component
{
    public Vector3 MixPosition;
    public Quaternion MixRotation = Quaternion.Identity;
    public Vector3 TallPosition;
    public Quaternion TallRotation = Quaternion.Identity;
    public LensBox MixLens;
    public LensBox TallLens;

    private bool tall;

    protected override void Update()
    {
        var bricks = Singleton<BrikController>.Get();
        bool started = bricks != null && bricks.numStep > 0;
        if (started == tall) return;
        tall = started;
        Transform.SetPositionAndRotation(started ? TallPosition : MixPosition, started ? TallRotation : MixRotation);
        if (GetComponent<AnchorLens>() is { } lens) lens.Box = started ? TallLens : MixLens;
    }
}
