using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Timing;

namespace Brickwork.Game.Flow;

/// <summary>The start-up scene's component: brings up the social client and opens the level reached.</summary>
public sealed partial class StartGame : Component
{
    public LevelLoader? LevelLoader;

    protected override void Awake()
    {
        var social = Platform.Social;
        if (social.IsInitialized) social.ActivateApp();
        else social.Initialize(InitCallback, OnHideGame);
    }

    protected override void Start()
    {
        if (LevelLoader == null)
        {
            Log.Content($"StartGame on '{Name}' has no level list: no level can be opened.");
            return;
        }
        LevelLoader.StartGame();
    }

    private void InitCallback()
    {
        var social = Platform.Social;
        if (social.IsInitialized) social.ActivateApp();
        else Log.Warning("Failed to initialize the social SDK");
    }

    // While the social client covers the game, delayed calls and second-waits stand still.
    private void OnHideGame(bool isGameShown) => Time.TimeScale = isGameShown ? 1 : 0;
}
