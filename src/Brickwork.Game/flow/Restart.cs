using Brickwork.Engine;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;

namespace Brickwork.Game.Flow;

/// <summary>Reset operations that scene controls bind to: reload the level, erase the progress.</summary>
public sealed class Restart : Component
{
    public void RestartScene() => World.LoadScene(World.ActiveSceneName);

    public void ClearPrefs()
    {
        Prefs.SetInt(PrefKeys.TutorWolf, 0);
        Prefs.SetInt(PrefKeys.Tutor0, 0);
        Prefs.SetInt(PrefKeys.NumLevel, 0);
        Prefs.SetInt(PrefKeys.CoinCount, 0);
        Prefs.DeleteAll();
        RestartScene();
    }
}
