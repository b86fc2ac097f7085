using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Timing;

namespace Brickwork.Game.Interface;

/// <summary>
/// Praise pop-ups: a small or a big one picked at random, or the one fixed pop-up, shown for
/// <see cref="TimeWaitWow"/> seconds. A new one cuts the shown one short, so at most one is up.
/// </summary>
public sealed partial class Wow : Component
{
    public GameObject? CurWow;
    public float TimeWaitWow;
    public List<GameObject> ListSmallWow = new();
    public List<GameObject> ListBigWow = new();
    public GameObject? ObjWow;

    /// <summary>Shows a pop-up of <paramref name="type"/> "big", "small" or "obj"; any other text shows the last one again.</summary>
    public void ShoveWow(string? type)
    {
        if (CurWow != null)
        {
            StopRoutine("Shove");
            CurWow.SetActive(false);
        }
        if (string.Equals(type, "big", StringComparison.Ordinal)) Pick(ListBigWow, "big");
        else if (string.Equals(type, "small", StringComparison.Ordinal)) Pick(ListSmallWow, "small");
        else if (string.Equals(type, "obj", StringComparison.Ordinal)) CurWow = ObjWow;
        StartRoutine("Shove", Shove());
    }

    private void Pick(List<GameObject> list, string type)
    {
        // An empty list is a content fault: say so and show the last pop-up again rather than fail.
        if (list.Count == 0)
        {
            Log.Content($"Wow on '{Name}' has no \"{type}\" pop-ups.");
            return;
        }
        CurWow = list[Rng.Range(0, list.Count)];
    }

    private IEnumerator<Wait> Shove()
    {
        // 1. The chosen pop-up shows (none chosen: nothing shows).
        var shown = CurWow;
        if (shown == null) yield break;
        shown.SetActive(true);
        // 2. Up for TimeWaitWow seconds.
        yield return Wait.Seconds(TimeWaitWow);
        // 3. The pop-up this run showed hides.
        shown.SetActive(false);
    }
}
