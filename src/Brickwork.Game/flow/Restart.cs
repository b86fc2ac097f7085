using Brickwork.Engine;

namespace Brickwork.Game.Flow;

/// <summary>Reset operations that scene controls bind to: reload the level, erase the progress.</summary>
public sealed class Restart : Component
{
    public void RestartScene() => World.LoadScene(World.ActiveSceneName);

    public void ClearPrefs()
    {
        Prefs.SetInt(Keys.TutorWolf, 0);
        Prefs.SetInt(Keys.Tutor0, 0);
        Prefs.SetInt(Keys.NumLevel, 0);
        Prefs.SetInt(Keys.CoinCount, 0);
        Prefs.DeleteAll();
        RestartScene();
    }
}
