/*
 * Builds the scene that the sprite tests capture and measure. Register gives the world a callback
 * that runs Build, which makes a camera, a canvas with a plain background, the sprite grid and,
 * when asked, the uses below it. Icon and Fill both create their object through Element, then
 * centre its pivot and add the image. Icon measures from the canvas's top left, so its y values
 * are negative, while Fill measures from the bottom left and counts upwards. The tests find
 * elements by name and repeat some colours and shares, so change both together.
 */
using System.Numerics;
using Brickwork.Engine;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Art;
using EColor = Brickwork.Engine.Render.Color;
using EImage = Brickwork.Engine.Ui.Image;

namespace Brickwork.Desktop.Tests;

/// <summary>
/// Scenes that show the interface's sprites on a game-like background: every sprite in a grid at one
/// size, tinted as the game would tint it, then a row of uses (a bar in a slider and half filled, a ring
/// gauge, a strike over a speaker, an icon in a wide rectangle, an unknown name). Elements are named
/// after their sprite ("icon coin"), so tests can find them.
/// </summary>
internal static class SpriteGallery
{
    /// <summary>
    /// Shared with the tests, which count a pixel as painted when it differs from this colour.
    /// </summary>
    public static readonly EColor Background = new(0.16f, 0.27f, 0.45f);

    /// <summary>How the game might tint each white sprite (the faces keep their own colours).</summary>
    public static EColor TintOf(string name) => name switch
    {
        "coin" or "star" => new EColor(1f, 0.78f, 0.2f),
        "gear" => new EColor(0.82f, 0.86f, 0.92f),
        "slash" or "arrow" or "swipe" or "stir" => new EColor(0.95f, 0.28f, 0.25f),
        "ring" or "check" => new EColor(0.35f, 0.85f, 0.4f),
        "bar" => new EColor(1f, 0.6f, 0.2f),
        "bucket" => new EColor(0.7f, 0.8f, 0.9f),
        "cement" => new EColor(0.86f, 0.78f, 0.64f),
        "water" => new EColor(0.35f, 0.7f, 1f),
        "trowel" => new EColor(0.8f, 0.83f, 0.86f),
        "hammer" => new EColor(0.9f, 0.62f, 0.35f),
        "brick" => new EColor(0.82f, 0.38f, 0.26f),
        "hand" => new EColor(1f, 0.86f, 0.72f),
        _ => EColor.White,
    };

    /// <summary>Registers a gallery scene called <paramref name="name"/> with sprites of <paramref name="size"/> canvas units.</summary>
    public static void Register(World world, string name, float size, bool uses, int first = 0, int count = int.MaxValue) =>
        world.RegisterScene(name, _ => Build(size, uses, first, Math.Min(count, SpriteArt.UiNames.Length - first)));

    /// <summary>
    /// Expects count to be cut already to the names left after first, as Register does, because the
    /// lookup by first + i has no check of its own. With 30 names and first at 24, the default
    /// count becomes 6.
    /// </summary>
    private static void Build(float size, bool uses, int first, int count)
    {
        var camObj = new GameObject("Main Camera");
        camObj.AddComponent<Camera>();
        var canvasObj = new GameObject("Canvas");
        canvasObj.AddComponent<UiRect>();
        canvasObj.AddComponent<Canvas>();
        var bg = Element("Background", canvasObj, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        bg.GetComponent<UiRect>()!.Stretch();
        bg.AddComponent<Panel>().Color = Background;

        var names = SpriteArt.UiNames;
        float pitch = size * 1.1f;
        // At size 160 the pitch is 176, and 1060 / 176 cuts down to 6 a row. The lower limit of 1
        // keeps the divisions by perRow valid for huge sprites.
        int perRow = Math.Max(1, (int)(1060 / pitch));
        // Centres a full row on x = 540: six sprites at pitch 176 start at 540 - 440 = 100 and end
        // at 980.
        float left = 540 - (perRow - 1) * pitch / 2;
        for (int i = 0; i < count; i++)
        {
            float x = left + (i % perRow) * pitch;
            // The first row's top edge is 60 units below the canvas top: at size 160 its centre is
            // at -140, and the next row's at -316.
            float y = -60 - size / 2 - (i / perRow) * pitch;
            var name = names[first + i];
            Icon("icon " + name, canvasObj, name, new Vector2(x, y), new Vector2(size));
        }
        if (!uses) return;

        // Rounds the row count up so that a part-filled last row is cleared too: 13 sprites at 6 a
        // row give 18 / 6 = 3 rows.
        float top = -60 - ((count + perRow - 1) / perRow) * pitch - 40;
        // A progress bar: a dark bar as the track, an orange bar as a slider's fill.
        var track = Icon("use track", canvasObj, "bar", new Vector2(540, top - 40), new Vector2(800, 80));
        track.Color = new EColor(0.08f, 0.12f, 0.2f, 0.85f);
        // A child of the track, so that its anchors are shares of the track and not of the canvas.
        var fillObj = Element("use slider fill", track.GameObject, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var fillRect = fillObj.GetComponent<UiRect>()!;
        // With zero size the anchors alone set the rectangle: 60 % of the 800-unit track is 480
        // units, in step with the slider's value below.
        fillRect.SetAnchors(Vector2.Zero, new Vector2(0.6f, 1f));
        fillRect.Pivot = new Vector2(0f, 0.5f);
        var fillImg = fillObj.AddComponent<EImage>();
        fillImg.Sprite = new Sprite("bar");
        fillImg.Color = TintOf("bar");
        var slider = track.GameObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.Fill = fillRect;
        slider.Value = 0.6f;

        var half = Icon("use bar half", canvasObj, "bar", new Vector2(540, top - 160), new Vector2(800, 80));
        half.Color = new EColor(0.4f, 0.85f, 0.4f);
        // Unlike the slider's fill, this rectangle stays 800 units long and only its left half is
        // painted.
        half.FillMethod = FillMethod.Horizontal;
        half.FillOrigin = FillOrigin.Left;
        half.FillAmount = 0.5f;

        float row = top - 330;
        // The track, ring and face share one centre. The track's black tint is not green, so the
        // ring test can tell the unfilled part from the filled.
        var ringTrack = Icon("use ring track", canvasObj, "ring", new Vector2(170, row), new Vector2(200));
        ringTrack.Color = new EColor(0f, 0f, 0f, 0.3f);
        var ring = Icon("use ring", canvasObj, "ring", new Vector2(170, row), new Vector2(200));
        ring.Color = TintOf("ring");
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillAmount = 0.25f;
        Icon("use face on ring", canvasObj, "face-smile", new Vector2(170, row), new Vector2(120));

        Icon("use speaker", canvasObj, "speaker", new Vector2(400, row), new Vector2(200));
        Icon("use slash", canvasObj, "slash", new Vector2(400, row), new Vector2(200)).Color = TintOf("slash");

        var dial = Icon("use dial", canvasObj, "dial", new Vector2(620, row), new Vector2(200));
        dial.Color = EColor.White;
        var needle = Icon("use needle", canvasObj, "arrow", new Vector2(620, row), new Vector2(200));
        needle.Color = TintOf("arrow");
        needle.Rect!.Rotation = -40f;

        // Three times as wide as high, so a square sprite that keeps its shape must leave both
        // ends empty.
        Icon("use wide coin", canvasObj, "coin", new Vector2(900, row + 60), new Vector2(300, 100)).Color = TintOf("coin");
        // The sprite test repeats this colour by value, so change both.
        Icon("use unknown", canvasObj, "no-such-sprite", new Vector2(900, row - 60), new Vector2(100)).Color = new EColor(0.9f, 0.4f, 0.8f);

        // Strip fills along the bottom: a plain image across, one upwards, and a square sprite across.
        Fill(canvasObj, "fill plain across", null, FillMethod.Horizontal, new Vector2(300, 120), new Vector2(500, 80));
        Fill(canvasObj, "fill plain up", null, FillMethod.Vertical, new Vector2(700, 200), new Vector2(120, 240));
        Fill(canvasObj, "fill coin across", "coin", FillMethod.Horizontal, new Vector2(920, 200), new Vector2(200, 200));
    }

    /// <summary>
    /// Takes the centre before the size, whereas Element takes size before position.
    /// </summary>
    private static void Fill(GameObject parent, string name, string? sprite, FillMethod method, Vector2 centre, Vector2 size)
    {
        var o = Element(name, parent, Vector2.Zero, size, centre);
        o.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f);
        var im = o.AddComponent<EImage>();
        // Without a sprite name the image's Sprite is left unset, which makes the plain strips.
        if (sprite != null) im.Sprite = new Sprite(sprite);
        im.Color = new EColor(1f, 0.55f, 0.1f);
        im.FillMethod = method;
        im.FillOrigin = method == FillMethod.Vertical ? FillOrigin.Bottom : FillOrigin.Left;
        im.FillAmount = 0.5f;
        im.RaycastTarget = false;
    }

    /// <summary>
    /// Position is the icon's centre, measured from the parent's top left. The tint is only a
    /// start: callers recolour the returned image where a use needs another colour.
    /// </summary>
    private static EImage Icon(string name, GameObject parent, string sprite, Vector2 position, Vector2 size)
    {
        var o = Element(name, parent, new Vector2(0f, 1f), size, position);
        o.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f);
        var im = o.AddComponent<EImage>();
        im.Sprite = new Sprite(sprite);
        im.Color = TintOf(sprite);
        im.RaycastTarget = false;
        return im;
    }

    private static GameObject Element(string name, GameObject parent, Vector2 anchor, Vector2 size, Vector2 position)
        => UiBuild.Rect(name, parent, anchor, size, position).GameObject;
}
