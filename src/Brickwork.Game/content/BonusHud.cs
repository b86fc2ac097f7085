using System.Globalization;
using System.Numerics;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;
using Brickwork.Engine.Ui;
using Brickwork.Game.Mortar;
using Brickwork.Game.Utilities;

namespace Brickwork.Game.Content;

/// <summary>
/// Bonus scene content: the wall touches left and the pieces swept out past the walls, and an arrow
/// that turns with the sweep the drag tracker reports. Texts are rebuilt only when a number changes.
/// </summary>
internal sealed class BonusHud : Component
{
    public const string HelpLine = "Sweep across the cement to pick it up,\nthen push it out between the walls";
    public const string DoneLine = "Yard swept! Every piece is out.";

    public CementMainController? main;
    public List<Transform> pieces = new();
    public float radius;
    public Text? touchesText;
    public Text? outText;
    public Text? helpText;
    public UiRect? arrow;

    private int shownTouches = -1;
    private int shownOut = -1;
    private float sweepSeen = -1f;

    // The tracker clears its values every other frame of a steady drag; the arrow bridges such gaps.
    private const float ArrowHold = 0.15f;

    /// <summary>Pieces beyond the walls now.</summary>
    public int Out { get; private set; }

    protected override void Update()
    {
        int outside = 0;
        float r2 = radius * radius;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i].Position;
            if (p.X * p.X + p.Z * p.Z > r2) outside++;
        }
        Out = outside;
        int touches = main?.countTouchWall ?? 0;
        if (touches != shownTouches && touchesText != null)
        {
            shownTouches = touches;
            touchesText.Value = "Wall touches left: " + touches.ToString(CultureInfo.InvariantCulture);
        }
        if (outside != shownOut && outText != null)
        {
            shownOut = outside;
            outText.Value = "Out: " + outside.ToString(CultureInfo.InvariantCulture) + "/" + pieces.Count.ToString(CultureInfo.InvariantCulture);
            if (helpText != null) helpText.Value = outside == pieces.Count ? DoneLine : HelpLine;
        }

        var drag = EventData.McThis;
        if (arrow == null || drag == null) return;
        var n = drag.DataNormal;
        float now = Time.Elapsed;
        if (n != Vector2.Zero)
        {
            sweepSeen = now;
            // The arrow's sprite points right; turn it onto the sweep (screen y up).
            arrow.Rotation = MathF.Atan2(n.Y, n.X) * MathX.Rad2Deg;
        }
        bool show = sweepSeen >= 0f && now - sweepSeen <= ArrowHold;
        if (arrow.GameObject.ActiveSelf != show) arrow.GameObject.SetActive(show);
    }
}
