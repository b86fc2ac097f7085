/*
 * Checks the overlay that turns the state of an AdMediationClient into banner, card and debugger
 * objects on a canvas of its own. The nested Rig builds a headless host, initialises its client
 * and creates the overlay. Tests then change the client's state or tap the overlay, and run a
 * frame so that the other side can be compared. Client state such as ShowingCard changes at the
 * tap itself, while the overlay's objects follow on the next frame. PointerJournal and Wall stand
 * in for the game world, to show which pointer events get past an open card.
 */
using System.Numerics;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Host;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Services.Ads;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Builders;
using Brickwork.Game.Services;
using Brickwork.Services.Ads;

namespace Brickwork.Game.Tests.Services;

/// <summary>The ad overlay draws the client's banner, card and debugger above everything and routes their presses.</summary>
public partial class AdOverlayTests
{
    /// <summary>Writes the collider pointer events it gets into a journal, as "name.Down" and so on.</summary>
    private sealed partial class PointerJournal : Component
    {
        /// <summary>
        /// Wall replaces this list with the caller's own, so a test reads and clears the same list
        /// that the component writes to.
        /// </summary>
        public List<string> Journal = new();

        protected override void OnMouseDown() => Journal.Add(Name + ".Down");
        protected override void OnMouseDrag() => Journal.Add(Name + ".Drag");
        protected override void OnMouseEnter() => Journal.Add(Name + ".Enter");
        protected override void OnMouseUp() => Journal.Add(Name + ".Up");
    }

    /// <summary>
    /// The box is 40 by 40 and centred on the origin, so a pointer aimed at or near the origin hits
    /// it whenever the world gets pointer events.
    /// </summary>
    private static void Wall(List<string> journal)
    {
        var go = new GameObject("wall");
        go.AddComponent(new BoxCollider { Size = new Vector3(40, 40, 1) });
        go.AddComponent(new PointerJournal { Journal = journal });
    }

    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(install: GameServices.Install);
        public readonly AdMediationClient Client;
        public readonly AdOverlay Overlay;
        public readonly List<string> Events = new();

        public Rig()
        {
            // The delay is set before InitializeSdk and before any card is shown, so the tests can
            // count on a close control that comes up after two seconds.
            Host.World.Services.Config["Ads:CloseAfterSeconds"] = "2";
            Client = (AdMediationClient)Host.World.Services.Ads!;
            Client.InterstitialClicked += (_, _) => Events.Add("clicked");
            Client.InterstitialHidden += (_, _) => Events.Add("hidden");
            Client.InitializeSdk();
            Overlay = AdOverlay.Create(Host.World, Client);
            // Gives the client and the new overlay one frame to settle before a test starts.
            Host.Frame();
        }

        /// <summary>
        /// Loading takes time, so one second passes between the request and the show. The last
        /// frame lets the overlay pick up the card that the client now shows.
        /// </summary>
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
        // A second Create with the same world and client returns the existing overlay, so callers
        // may use it as a lookup.
        Assert.Same(rig.Overlay, AdOverlay.Create(rig.Host.World, rig.Client));
        // Being in the persistent scene is what keeps the overlay alive when a scene load clears
        // the active one.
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
        // Stretched over its whole canvas, the button lies under both points tapped below, so a
        // press that leaked through would be counted.
        under.AddComponent<UiRect>().Stretch();
        under.AddComponent<Panel>();
        int gameClicks = 0;
        under.AddComponent<Button>().OnClick.AddListener(() => gameClicks++);

        rig.ShowInterstitial();
        Assert.True(rig.Overlay.CardObject.ActiveInHierarchy);
        Assert.False(rig.Overlay.CloseButton.Interactable);
        var close = Rig.CentreOf(rig.Overlay.CloseButton.GameObject);
        // The control is not yet interactable, so this tap must leave the card showing. The same
        // point closes it after the delay.
        rig.Host.Tap(close);
        Assert.NotNull(rig.Client.ShowingCard);

        // A tap on the creative raises the clicked event but does not close the card, which is why
        // clicked comes before hidden in the list below.
        rig.Host.Tap(Rig.CentreOf(rig.Overlay.CardObject.Child("Creative")));
        rig.Host.RunSeconds(2);
        Assert.True(rig.Overlay.CloseButton.Interactable);
        rig.Host.Tap(close);
        Assert.Null(rig.Client.ShowingCard);
        // The client has already dropped the card; the overlay needs this frame to hide its
        // object.
        rig.Host.Frame();
        Assert.False(rig.Overlay.CardObject.ActiveSelf);
        Assert.Equal(new[] { "clicked", "hidden" }, rig.Events);
        Assert.Equal(0, gameClicks);
    }

    [Fact]
    public void Card_KeepsThePointerFromTheWorld_AndAPressHeldFromBeforeStillEnds()
    {
        using var rig = new Rig();
        var cam = new GameObject("camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var journal = new List<string>();
        Wall(journal);
        var host = rig.Host;

        host.PressAt(Vector3.Zero); // held through the card's arrival
        host.Frame();
        rig.ShowInterstitial();
        // Clears what the wall got from the press and the frames before the card, leaving just
        // what arrives once it is up.
        journal.Clear();
        host.Release();
        host.RunFrames(2);
        // The wall took the press, so it still gets the matching Up, or it would stay held. No
        // Drag or Enter comes with it, because the card blocks the pointer.
        Assert.Equal(new[] { "wall.Up" }, journal);
        Assert.True(host.World.ColliderPointer.PointerBlocked);

        journal.Clear();
        // A new press and a move over the wall, both made under the card, must leave no trace in
        // the journal.
        host.Tap(host.ScreenOf(Vector3.Zero));
        host.MoveTo(host.ScreenOf(new Vector3(1, 1, 0)));
        host.RunFrames(3);
        Assert.Empty(journal);

        host.RunSeconds(2);
        host.Tap(Rig.CentreOf(rig.Overlay.CloseButton.GameObject));
        // The block ends in the frames after the close, so they must run before the wall can be
        // pressed again.
        host.RunFrames(2);
        Assert.False(host.World.ColliderPointer.PointerBlocked);
        journal.Clear();
        host.Tap(host.ScreenOf(Vector3.Zero));
        host.RunFrames(2);
        Assert.Contains("wall.Down", journal);
    }

    [Fact]
    public void CloseControl_SitsInsideTheCardClearOfTheTopCorners_AndShowsHoverAndPress()
    {
        using var rig = new Rig();
        rig.ShowInterstitial();
        rig.Host.RunSeconds(2);
        var close = rig.Overlay.CloseButton;
        var r = close.GetComponent<UiRect>()!.ScreenRect;
        var creative = rig.Overlay.CardObject.Child("Creative")!.GetComponent<UiRect>()!.ScreenRect;
        // The game keeps controls in the top 200 units of its canvas (gear, coins, level): none is under it.
        Assert.True(r.Y + r.Height < 1920 - 200, $"close control top at {r.Y + r.Height}");
        Assert.True(r.Y >= creative.Y + creative.Height, "the close control covers the creative");
        // The control's right edge must lie within the creative's width; the extra 0.01 absorbs
        // float rounding.
        Assert.InRange(r.X + r.Width, creative.X, creative.X + creative.Width + 0.01f);

        var panel = close.GetComponent<Panel>()!;
        var normal = panel.DrawColor;
        rig.Host.MoveTo(r.Center);
        rig.Host.Frame();
        var hover = panel.DrawColor;
        rig.Host.Press(r.Center);
        rig.Host.Frame();
        var pressed = panel.DrawColor;
        // Hover must lighten the red channel by more than 0.12 and a press must darken it by more
        // than 0.06, both measured from the normal colour, so the two states cannot be mistaken
        // for each other.
        Assert.True(hover.R - normal.R > 0.12f, $"hover {hover} vs normal {normal}");
        Assert.True(normal.R - pressed.R > 0.06f, $"pressed {pressed} vs normal {normal}");
        // An alpha of 1 makes the card's backing opaque, so the game does not show through.
        Assert.Equal(1f, rig.Overlay.CardObject.GetComponent<Panel>()!.Color.A);
    }

    [Fact]
    public void Banner_IsAStripAlongTheBottomCentre_WhileShownAndLoaded()
    {
        using var rig = new Rig();
        rig.Client.CreateBanner("ban", BannerPosition.BottomCenter);
        rig.Client.SetBannerBackgroundColor("ban", new Color(1, 1, 1, 0));
        rig.Client.ShowBanner("ban");
        // Slightly over a second, so the banner has loaded; it has to be both shown and loaded to
        // appear.
        rig.Host.RunSeconds(1.1f);
        Assert.True(rig.Overlay.BannerObject.ActiveInHierarchy);
        var r = rig.Overlay.BannerObject.GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal(0, r.Y, 3);
        // The centre of a 1080-wide canvas.
        Assert.Equal(540, r.Center.X, 3);
        Assert.InRange(r.Height, 100, 250);
        Assert.Equal(new Color(1, 1, 1, 0), rig.Overlay.BannerObject.GetComponent<Panel>()!.Color);
        // One line in the strip, even for a body written in two for the card.
        var body = rig.Overlay.BannerObject.Find("Creative/Body")!.GetComponent<Text>()!;
        bool sawTwoLines = false;
        // Steps through as many new banners as the catalogue has creatives, hiding the one before
        // so that a single banner is up. At i = 0 that is "ban", at i = 1 it is "ban0".
        for (int i = 0; i < HouseAds.Catalog.Creatives.Count; i++)
        {
            string id = "ban" + i;
            rig.Client.CreateBanner(id, BannerPosition.BottomCenter);
            rig.Client.ShowBanner(id);
            rig.Client.HideBanner(i == 0 ? "ban" : "ban" + (i - 1));
            rig.Host.RunSeconds(1.1f);
            // The creative is found by the title on screen, so the test does not depend on the
            // order in which they are served.
            var shown = HouseAds.Catalog.Creatives.First(c => c.Title == rig.Overlay.BannerObject.Find("Creative/Title")!.GetComponent<Text>()!.Value)!;
            sawTwoLines |= shown.Body.Contains('\n');
            Assert.DoesNotContain('\n', body.Value);
            Assert.Equal(shown.Body.Replace('\n', ' '), body.Value);
        }
        // Without a two-line body among those shown, the line-break checks above would pass
        // without testing anything.
        Assert.True(sawTwoLines, "no two-line body came up");
        rig.Client.HideBanner("ban" + (HouseAds.Catalog.Creatives.Count - 1));
        rig.Client.ShowBanner("ban");
        rig.Host.RunSeconds(1.1f);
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
        // The open debugger follows the unit's state: the same line changes from Loading to Ready
        // once the load is done.
        Assert.Contains("Interstitial  inter-unit-7  Ready  retries 0", lines.Value);
        rig.Host.Tap(Rig.CentreOf(rig.Overlay.DebuggerObject.Child("Close")));
        // The client's flag drops at the tap, and the object is hidden in the frame after it.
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
        // By now the banner has loaded and the two-second close delay has passed, so the 120
        // measured frames contain no such change, just the steady following.
        rig.Host.RunSeconds(2.5f);
        Assert.Equal(0, Allocations.Least(() => rig.Host.RunFrames(120)));
    }
}

internal static class OverlayLookup
{
    /// <summary>The direct child of that name.</summary>
    public static GameObject Child(this GameObject go, string name)
    {
        // Looks at direct children alone and returns the first exact match. A missing name throws
        // with both names in the message, so a test fails here and not later on a null.
        for (int i = 0; i < go.ChildCount; i++) if (go.GetChild(i).Name == name) return go.GetChild(i);
        throw new InvalidOperationException($"'{go.Name}' has no child '{name}'.");
    }
}
