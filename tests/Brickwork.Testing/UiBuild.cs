using System.Numerics;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;

namespace Brickwork.Testing;

/// <summary>UI rectangles built in code for tests.</summary>
public static class UiBuild
{
    /// <summary>An object with a rect whose anchors meet at <paramref name="anchor"/>, pivot at its centre.</summary>
    public static UiRect Rect(string name, GameObject parent, Vector2 anchor, Vector2 size, Vector2 position)
        => Rect(name, parent, anchor, anchor, new Vector2(0.5f), size, position);

    public static UiRect Rect(string name, GameObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position)
    {
        var r = new GameObject(name, parent).AddComponent<UiRect>();
        r.SetAnchors(anchorMin, anchorMax);
        r.Pivot = pivot;
        r.SizeDelta = sizeDelta;
        r.AnchoredPosition = position;
        return r;
    }

    /// <summary>An object whose rect fills its parent.</summary>
    public static UiRect Stretched(string name, GameObject parent)
    {
        var r = new GameObject(name, parent).AddComponent<UiRect>();
        r.Stretch();
        return r;
    }
}
