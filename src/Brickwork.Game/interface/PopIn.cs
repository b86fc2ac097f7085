using System.Numerics;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;
using Brickwork.Engine.Ui;

namespace Brickwork.Game.Interface;

/// <summary>
/// Content on a panel's card: each time it is shown it grows from <see cref="From"/> of its size to
/// its full size over <see cref="Seconds"/>, about its middle, overshooting a little, so it pops up
/// over the picture that was there first. It never leaves its own place: its controls are under
/// the pointer and within the keys' reach from the first frame, and clear of the banner below it.
/// </summary>
public sealed partial class PopIn : Component
{
    public float From = 0.8f;
    public float Seconds = 0.3f;

    private UiRect? rect;
    private float time;

    protected override void Awake() => rect = GetComponent<UiRect>();

    protected override void OnEnable()
    {
        time = 0f;
        if (rect != null) rect.Scale = new Vector2(From);
    }

    protected override void Update()
    {
        if (rect == null || time >= Seconds) return;
        time = MathF.Min(Seconds, time + Time.DeltaTime);
        float t = time / Seconds;
        // An ease-out with a small overshoot: 1 at t = 1, a touch over on the way.
        const float back = 1.4f;
        float u = t - 1;
        float eased = 1 + (back + 1) * u * u * u + back * u * u;
        rect.Scale = new Vector2(From + (1 - From) * eased);
    }
}
