using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;
using Brickwork.Game.Bricklaying;

namespace Brickwork.Game.Mortar;

/// <summary>
/// Level content on the spreading stage: a bright frame round the bed of the strip to spread next
/// (the first of the course not yet finished), gently pulsing, so the player knows which strip to
/// work on; it goes to the next strip when one is done and away with the spreading screen. It lies
/// round the bed, never over it. Runs after the frame's stage logic.
/// </summary>
public sealed partial class NextStripOutline : Component
{
    public GameObject? Screen;
    public GameObject? Frame;
    public MeshRenderer[] Bars = [];
    public Color Colour = Color.White;

    /// <summary>The frame's height over the strip's bed, clear of the green mark.</summary>
    public const float Lift = 0.009f;

    private float time;

    protected override void LateUpdate()
    {
        var next = Screen != null && Screen.ActiveInHierarchy ? NextStrip() : null;
        if (next == null)
        {
            if (Frame!.ActiveSelf) Frame.SetActive(false);
            time = 0f;
            return;
        }
        var at = next.Transform;
        Frame!.Transform.SetPositionAndRotation(at.Position + Vector3.Transform(new Vector3(0, Lift, 0), at.Rotation), at.Rotation);
        if (!Frame.ActiveSelf) Frame.SetActive(true);
        time += Time.DeltaTime;
        float glow = 0.85f + 0.15f * MathF.Sin(time * 5f);
        var c = new Color(Colour.R * glow, Colour.G * glow, Colour.B * glow, Colour.A);
        for (int i = 0; i < Bars.Length; i++) Bars[i].Color = c;
    }

    /// <summary>The strip there is to spread next, or null when all of the course's are done.</summary>
    public static GameObject? NextStrip()
    {
        var strips = BrikController.mc_this.cements;
        for (int i = 0; i < strips.Count; i++)
        {
            var strip = strips[i].GetComponent<CementSwipeController>();
            if (strip != null && !strip.ok) return strips[i].GameObject;
        }
        return null;
    }
}
