using System.Numerics;
using Brickwork.Engine;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Art;

namespace Brickwork.Game.Bot;

/// <summary>
/// The attract mode's hand: a "hand" picture over everything, its fingertip where the bot's finger
/// is, pressed in a little while the finger is down, gone while the bot keeps its finger off for the
/// pause overlay. It lives across scene loads and follows the finger after the frame's logic.
/// </summary>
public sealed partial class AutoplayCursor : Component
{
    public const string ObjectName = "Autoplay hand";

    /// <summary>Above the ad overlay: the bot closes ads too.</summary>
    public const int SortOrder = 30100;

    // Canvas units of the 1080-wide reference screen.
    private const float Size = 150f;

    private AutoplayInput input = null!;
    private Canvas canvas = null!;
    private UiRect rect = null!;
    private Image image = null!;

    /// <summary>Puts the hand of <paramref name="input"/>'s bot over <paramref name="world"/>.</summary>
    public static AutoplayCursor Show(World world, AutoplayInput input)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(input);
        var root = new GameObject(world, ObjectName, null);
        GameObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        var hand = new GameObject(world, "Hand", root);
        var rect = hand.AddComponent<UiRect>();
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.Pivot = new Vector2(0.5f, 1f); // the fingertip
        rect.SizeDelta = new Vector2(Size);
        var image = hand.AddComponent<Image>();
        image.Sprite = new Sprite(SpriteNames.Hand);
        image.RaycastTarget = false;
        var cursor = root.AddComponent<AutoplayCursor>();
        cursor.input = input;
        cursor.canvas = canvas;
        cursor.rect = rect;
        cursor.image = image;
        cursor.Follow();
        return cursor;
    }

    /// <summary>Where the fingertip is drawn, in screen pixels.</summary>
    public Vector2 Fingertip => rect.ScreenPivot;

    public bool Shown => image.GameObject.ActiveSelf;

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        bool show = !input.Bot.Paused;
        if (image.GameObject.ActiveSelf != show) image.GameObject.SetActive(show);
        float scale = canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f;
        rect.AnchoredPosition = input.Position / scale;
        bool held = input.Held;
        rect.Scale = held ? new Vector2(0.88f) : Vector2.One;
        image.Color = held ? new Color(1f, 0.86f, 0.72f) : Color.White;
    }
}
