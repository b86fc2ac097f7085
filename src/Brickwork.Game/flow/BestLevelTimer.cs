using Brickwork.Engine;
using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Flow;

/// <summary>Level content: times the level from its start to its win and keeps the fastest in the store.</summary>
internal sealed partial class BestLevelTimer : Component
{
    private double startedAt = -1;

    // Before any Start: the level may start in the canvas's first frame.
    protected override void Awake()
    {
        var manager = LevelManager.McThis;
        manager.OnLevelStart.Subscribe(_ => startedAt = World.Clock.ScaledTime);
        manager.OnLevelWin.Subscribe(OnWin);
    }

    private void OnWin(LevelManager manager)
    {
        if (startedAt < 0) return;
        // The win is raised after the celebration's wait; that wait is no part of the building.
        double seconds = World.Clock.ScaledTime - startedAt - manager._timeWaitWin;
        int whole = Math.Max(1, (int)Math.Ceiling(seconds - 1e-6));
        int best = Platform.Prefs.GetInt(PrefKeys.BestLevelTime, 0);
        if (best <= 0 || whole < best) Platform.Prefs.SetInt(PrefKeys.BestLevelTime, whole);
        startedAt = -1;
    }
}
