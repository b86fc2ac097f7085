using System.Numerics;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;
using Brickwork.Engine.Ui;

namespace Brickwork.Game.Content;

/// <summary>
/// Content on a panel's card: each time it is shown it rises from <see cref="Drop"/> canvas units
/// below its place into it over <see cref="Seconds"/>, easing out, so the picture behind it is seen
/// first and the card comes up over its lower part.
/// </summary>
public sealed class SlideIn : Component
{
    public float Drop = 700f;
    public float Seconds = 0.45f;

    private UiRect? rect;
    private Vector2 place;
    private float time;

    protected override void Awake()
    {
        rect = GetComponent<UiRect>();
        if (rect != null) place = rect.AnchoredPosition;
    }

    protected override void OnEnable()
    {
        time = 0f;
        if (rect != null) rect.AnchoredPosition = place - new Vector2(0, Drop);
    }

    protected override void Update()
    {
        if (rect == null || time >= Seconds) return;
        time = MathF.Min(Seconds, time + Time.DeltaTime);
        float t = time / Seconds;
        float eased = 1 - (1 - t) * (1 - t) * (1 - t);
        rect.AnchoredPosition = place - new Vector2(0, Drop * (1 - eased));
    }
}
