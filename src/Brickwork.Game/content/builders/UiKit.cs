using System.Numerics;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Interface;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// Small helpers that build UI objects in canvas units (a 1080 × 1920 portrait reference, y up).
/// Anchors are fractions of the parent; positions are offsets of the pivot from the anchor point.
/// </summary>
internal static class UiKit
{
    public static readonly Color Ink = Color.FromHex("#3B2F2A");
    public static readonly Color Cream = Color.FromHex("#FFF6E8");
    public static readonly Color Brick = Color.FromHex("#C8553D");
    public static readonly Color Leaf = Color.FromHex("#5BA661");
    public static readonly Color Shade = new(0.12f, 0.09f, 0.08f, 0.55f);

    public static GameObject Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return go;
    }

    /// <summary>An empty rectangle (a group); full parent size unless given anchors.</summary>
    public static GameObject Group(GameObject parent, string name, bool active = true)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiRect>().Stretch();
        if (!active) go.SetActive(false);
        return go;
    }

    public static UiRect Place(this GameObject go, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var r = go.GetComponent<UiRect>() ?? go.AddComponent<UiRect>();
        r.SetAnchors(anchor, anchor);
        r.SizeDelta = size;
        r.Pivot = pivot ?? new Vector2(0.5f);
        r.AnchoredPosition = position;
        return r;
    }

    public static Panel Panel(GameObject parent, string name, Color color, float radius = 0, bool stretch = true)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<UiRect>();
        if (stretch) r.Stretch();
        var p = go.AddComponent<Panel>();
        p.Color = color;
        p.CornerRadius = radius;
        return p;
    }

    public static Panel Box(GameObject parent, string name, Color color, Vector2 anchor, Vector2 size, Vector2 position, float radius = 24)
    {
        var p = Panel(parent, name, color, radius, stretch: false);
        p.GameObject.Place(anchor, size, position);
        return p;
    }

    public static Text Label(GameObject parent, string name, string value, float size, Color color, Vector2 anchor, Vector2 box, Vector2 position, TextAlign align = TextAlign.Center)
    {
        var go = new GameObject(name, parent);
        go.Place(anchor, box, position);
        var t = go.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        return t;
    }

    /// <summary>A label showing the text under <paramref name="key"/> (<see cref="TextKeys"/>), in whichever language is chosen.</summary>
    public static Text Words(GameObject parent, string name, string key, float size, Color color, Vector2 anchor, Vector2 box, Vector2 position, TextAlign align = TextAlign.Center)
    {
        var t = Label(parent, name, UiText.Get(key), size, color, anchor, box, position, align);
        t.GameObject.AddComponent(new LocalText { Key = key });
        return t;
    }

    public static Image Picture(GameObject parent, string name, string sprite, Color color, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name, parent);
        go.Place(anchor, size, position);
        var img = go.AddComponent<Image>();
        img.Sprite = new Sprite(sprite);
        img.Color = color;
        return img;
    }

    /// <summary>
    /// A rounded button labelled with the text under <paramref name="labelKey"/> (none for ""); <paramref name="onClick"/>
    /// is what the scene binds to it (null: bound later).
    /// </summary>
    public static Button Button(GameObject parent, string name, string labelKey, Color color, Vector2 anchor, Vector2 size, Vector2 position, Action? onClick, float fontSize = 64)
    {
        var bg = Box(parent, name, color, anchor, size, position, radius: size.Y * 0.3f);
        var b = bg.GameObject.AddComponent<Button>();
        b.TargetGraphic = bg;
        if (onClick != null) b.OnClick.AddListener(onClick);
        if (labelKey.Length > 0) Words(bg.GameObject, "Label", labelKey, fontSize, Cream, new Vector2(0.5f), size, Vector2.Zero);
        return b;
    }

    /// <summary>A round icon button showing a sprite.</summary>
    public static Button IconButton(GameObject parent, string name, string sprite, Vector2 anchor, float size, Vector2 position, Action onClick)
    {
        var bg = Box(parent, name, Cream, anchor, new Vector2(size), position, radius: size / 2);
        var b = bg.GameObject.AddComponent<Button>();
        b.TargetGraphic = bg;
        b.OnClick.AddListener(onClick);
        Picture(bg.GameObject, "Icon", sprite, Ink, new Vector2(0.5f), new Vector2(size * 0.62f), Vector2.Zero).RaycastTarget = false;
        return b;
    }

    /// <summary>Lets <paramref name="panel"/> grow with the interface size the player chose (see <see cref="PanelScale"/>).</summary>
    public static T Grows<T>(this T panel) where T : Component
    {
        panel.GameObject.AddComponent<PanelScale>();
        return panel;
    }

    public static Vector2 V(float x, float y) => new(x, y);

    public static Vector2 V(float both) => new(both);
}
