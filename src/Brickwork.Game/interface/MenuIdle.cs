using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;
using static Brickwork.Game.Content.Builders.StageLook;

namespace Brickwork.Game.Interface;

/// <summary>Content on the menu's picture: turns its object to and fro about the vertical, slowly, while it shows.</summary>
public sealed partial class MenuIdle : Component
{
    public float Degrees = 12f;
    public float Period = 6f;
    public float BaseYaw;

    private float time;

    protected override void OnEnable() => Turn();

    protected override void Update()
    {
        time += Time.DeltaTime;
        Turn();
    }

    private void Turn() => Transform.LocalRotation = Yaw(BaseYaw + Degrees * MathF.Sin(time * MathF.Tau / Period));
}
