using System.Globalization;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;
using Brickwork.Engine.Ui;

namespace Brickwork.Game.Utilities;

/// <summary>
/// Shows "FPS: " and the frames counted in the last full second of game time on the text beside it.
/// The frame that closes a window counts in it; the overshoot past the second is dropped.
/// </summary>
public sealed partial class FPSCounter : Component
{
    private int _accumulator;
    private int _counter;
    private float _timer;
    private Text? _text;

    // The text is set every frame; it is built again only when the count changes.
    private string? shown;
    private int shownCount = -1;

    internal int Counter => _counter;

    protected override void Start() => _text = GetComponent<Text>();

    protected override void Update()
    {
        _accumulator++;
        _timer += Time.DeltaTime;
        if (_timer >= 1f)
        {
            _counter = _accumulator;
            _accumulator = 0;
            _timer = 0f;
        }
        if (shownCount != _counter || shown == null)
        {
            shownCount = _counter;
            shown = "FPS: " + _counter.ToString(CultureInfo.InvariantCulture);
        }
        if (_text != null) _text.Value = shown;
    }
}
