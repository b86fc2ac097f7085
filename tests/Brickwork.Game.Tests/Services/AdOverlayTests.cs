using System.Numerics;
using Brickwork.Engine;
using Brickwork.Game.Content;
using Brickwork.Services;

namespace Brickwork.Game.Tests.Services;

/// <summary>The ad overlay draws the client's banner, card and debugger above everything and routes their presses.</summary>
public class AdOverlayTests
{
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(install: BrickworkGame.InstallServices);
        public readonly AdMediationClient Client;
        public readonly AdOverlay Overlay;
        public readonly List<string> Events = new();

        public Rig()
        {
            Host.World.Services.Config["Ads:CloseAfterSeconds"] = "2";
            Client = (AdMediationClient)Host.World.Services.Ads!;
            Client.InterstitialClicked += (_, _) => Events.Add("clicked");
            Client.InterstitialHidden += (_, _) => Events.Add("hidden");
            Client.InitializeSdk();
            Overlay = AdOverlay.Create(Host.World, Client);
            Host.Frame();
        }

        public void ShowInterstitial()
        {
            Client.LoadInterstitial("inter");
            Host.RunSeconds(1);
            Client.ShowInterstitial("inter");
            Host.Frame();
        }

        public static Vector2 CentreOf(GameObject go) => go.GetComponent<UiRect>()!.ScreenRect.Center;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Create_IsOncePerClient_AndTheOverlaySurvivesSceneLoads()
    {
        using var rig = new Rig();
        Assert.Same(rig.Overlay, AdOverlay.Create(rig.Host.World, rig.Client));
        Assert.Equal(rig.Host.World.PersistentScene, rig.Overlay.GameObject.Scene);
        var canvas = rig.Overlay.GetComponent<Canvas>()!;
        Assert.Equal(AdOverlay.OverlaySortOrder, canvas.SortOrder);
        Assert.False(rig.Overlay.CardObject.ActiveSelf);
        Assert.False(rig.Overlay.BannerObject.ActiveSelf);
        Assert.False(rig.Overlay.DebuggerObject.ActiveSelf);
    }

    [Fact]
    public void Card_ShowsAboveTheGame_TakesThePresses_AndClosesOnlyOnceItsControlIsThere()
    {
        using var rig = new Rig();
        // A game button under the card must not get the player's presses while the ad is up.
        var game = new GameObject("Game UI").AddComponent<Canvas>();
        var under = new GameObject("Full-screen button", game.GameObject);
        under.AddComponent<UiRect>().Stretch();
        under.AddComponent<Panel>();
        int gameClicks = 0;
        under.AddComponent<Button>().OnClick.AddListener(() => gameClicks++);

        rig.ShowInterstitial();
        Assert.True(rig.Overlay.CardObject.ActiveInHierarchy);
        Assert.False(rig.Overlay.CloseButton.Interactable);
        var close = Rig.CentreOf(rig.Overlay.CloseButton.GameObject);
        rig.Host.Tap(close);
        Assert.NotNull(rig.Client.ShowingCard);

        rig.Host.Tap(Rig.CentreOf(rig.Overlay.CardObject.Child("Creative")));
        rig.Host.RunSeconds(2);
        Assert.True(rig.Overlay.CloseButton.Interactable);
        rig.Host.Tap(close);
        Assert.Null(rig.Client.ShowingCard);
        rig.Host.Frame();
        Assert.False(rig.Overlay.CardObject.ActiveSelf);
        Assert.Equal(new[] { "clicked", "hidden" }, rig.Events);
        Assert.Equal(0, gameClicks);
    }

    [Fact]
    public void Banner_IsAStripAlongTheBottomCentre_WhileShownAndLoaded()
    {
        using var rig = new Rig();
        rig.Client.CreateBanner("ban", BannerPosition.BottomCenter);
        rig.Client.SetBannerBackgroundColor("ban", new Color(1, 1, 1, 0));
        rig.Client.ShowBanner("ban");
        rig.Host.RunSeconds(1.1f);
        Assert.True(rig.Overlay.BannerObject.ActiveInHierarchy);
        var r = rig.Overlay.BannerObject.GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal(0, r.Y, 3);
        Assert.Equal(540, r.Center.X, 3);
        Assert.InRange(r.Height, 100, 250);
        Assert.Equal(new Color(1, 1, 1, 0), rig.Overlay.BannerObject.GetComponent<Panel>()!.Color);
        rig.Client.HideBanner("ban");
        rig.Host.Frame();
        Assert.False(rig.Overlay.BannerObject.ActiveSelf);
    }

    [Fact]
    public void Debugger_ListsTheUnits_AndItsCloseControlClosesIt()
    {
        using var rig = new Rig();
        rig.Client.LoadInterstitial("inter-unit-7");
        rig.Client.ShowMediationDebugger();
        rig.Host.Frame();
        var lines = rig.Overlay.DebuggerObject.Child("Lines").GetComponent<Text>()!;
        Assert.Contains("Interstitial  inter-unit-7  Loading  retries 0", lines.Value);
        rig.Host.RunSeconds(1);
        Assert.Contains("Interstitial  inter-unit-7  Ready  retries 0", lines.Value);
        rig.Host.Tap(Rig.CentreOf(rig.Overlay.DebuggerObject.Child("Close")));
        Assert.False(rig.Client.Debugger.IsOpen);
        rig.Host.Frame();
        Assert.False(rig.Overlay.DebuggerObject.ActiveSelf);
    }

    [Fact]
    public void FollowingAnOpenCard_AllocatesNothingPerFrame()
    {
        using var rig = new Rig();
        rig.Client.CreateBanner("ban", BannerPosition.BottomCenter);
        rig.Client.ShowBanner("ban");
        rig.ShowInterstitial();
        rig.Host.RunSeconds(2.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.RunFrames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

internal static class OverlayLookup
{
    /// <summary>The direct child of that name.</summary>
    public static GameObject Child(this GameObject go, string name)
    {
        for (int i = 0; i < go.ChildCount; i++) if (go.GetChild(i).Name == name) return go.GetChild(i);
        throw new InvalidOperationException($"'{go.Name}' has no child '{name}'.");
    }
}
