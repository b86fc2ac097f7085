using Brickwork.Engine;

namespace Brickwork.Game.Content;

/// <summary>A hint that closes itself a while after it shows (no stage closes the drag hint).</summary>
internal sealed class HideAfter : Component
{
    public float seconds = 2.5f;

    protected override void OnEnable()
    {
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), Hide, seconds);
    }

    private void Hide() => GameObject.SetActive(false);
}
