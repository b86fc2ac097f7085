using Brickwork.Engine;
using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Flow;

/// <summary>Reset operations that scene controls bind to: reload the level, erase the progress.</summary>
public sealed partial class Restart : Component
{
    public void RestartScene() => World.LoadScene(World.ActiveSceneName);

    public void ClearPrefs()
    {
        Platform.Prefs.SetInt(PrefKeys.TutorWolf, 0);
        Platform.Prefs.SetInt(PrefKeys.Tutor0, 0);
        Platform.Prefs.SetInt(PrefKeys.NumLevel, 0);
        Platform.Prefs.SetInt(PrefKeys.CoinCount, 0);
        Platform.Prefs.DeleteAll();
        RestartScene();
    }
}
