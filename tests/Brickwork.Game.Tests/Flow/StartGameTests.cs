using Brickwork.Engine.Services;

namespace Brickwork.Game.Tests.Flow;

/// <summary>What the start-up scene asks of the social client.</summary>
public class StartGameTests
{
    // A client that reports what the game asked of it, and whose initialisation can fail.
    private sealed class RecordingSocial : ISocialClient
    {
        public bool Initializes = true;
        public bool IsInitialized { get; set; }
        public int Initializations;
        public int Activations;
        public Action? InitDone;

        public void Initialize(Action initDone, Action<bool> onHideGame)
        {
            Initializations++;
            InitDone = initDone;
            if (Initializes) IsInitialized = true;
        }

        public void ActivateApp() => Activations++;
    }

    [Fact]
    public void AFirstLaunch_InitialisesTheLocalClient_AndActivatesWhenItIsDone()
    {
        using var run = new GameRun();
        run.UntilLevelScene();
        var social = (SocialClient)run.World.Services.Social;
        Assert.True(social.IsInitialized);
        Assert.Equal(1, social.Activations);
    }

    [Theory]
    [InlineData(false, true, 1, 1, false)]  // initialised in the call: activated by the init-done callback
    [InlineData(false, false, 1, 0, true)]  // still not initialised when it reports done: the failure line
    [InlineData(true, true, 0, 1, false)]   // already up (a second start-up): activated at once
    public void StartGame_AsksTheClientWhatItsStateCallsFor(bool upAlready, bool initializes, int initializations, int activations, bool failureLogged)
    {
        var social = new RecordingSocial { IsInitialized = upAlready, Initializes = initializes };
        using var run = new GameRun(null, social);
        run.UntilLevelScene();
        Assert.Equal(initializations, social.Initializations);
        social.InitDone?.Invoke(); // the client reports back on the main thread
        Assert.Equal(activations, social.Activations);
        Assert.Equal(failureLogged, run.Logged("Failed to initialize the social SDK"));
    }
}
