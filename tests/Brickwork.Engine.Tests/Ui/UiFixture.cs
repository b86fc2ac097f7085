using System.Numerics;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;

namespace Brickwork.Engine.Tests.Ui;

/// <summary>A headless world with one canvas on a screen of a given size, and helpers to build UI in code.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1080, int height = 1920)
    {
        Host = HeadlessHost.WithoutDisk();
        Host.Pointer.ScreenWidth = width;
        Host.Pointer.ScreenHeight = height;
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Host.Frame(); // the screen size reaches the world in the input phase
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Canvas Canvas { get; }
    public GameObject Root => Canvas.GameObject;

    public void Resize(int width, int height)
    {
        Host.Pointer.ScreenWidth = width;
        Host.Pointer.ScreenHeight = height;
        Host.Frame();
    }

    /// <summary>An object with a rect whose anchors meet at <paramref name="anchor"/>, pivot at its centre.</summary>
    public static UiRect Rect(string name, GameObject parent, Vector2 anchor, Vector2 size, Vector2 position)
        => UiBuild.Rect(name, parent, anchor, size, position);

    public static UiRect Rect(string name, GameObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position)
        => UiBuild.Rect(name, parent, anchorMin, anchorMax, pivot, sizeDelta, position);

    /// <summary>A panel centred on the parent's centre plus <paramref name="position"/>.</summary>
    public static Panel Panel(string name, GameObject parent, Vector2 position, Vector2 size)
        => Rect(name, parent, new Vector2(0.5f), size, position).GameObject.AddComponent<Panel>();

    /// <summary>A panel that fills its parent.</summary>
    public static Panel FullPanel(string name, GameObject parent) => UiBuild.Stretched(name, parent).GameObject.AddComponent<Panel>();

    public static Button Button(string name, GameObject parent, Vector2 position, Vector2 size)
    {
        var panel = Panel(name, parent, position, size);
        return panel.GameObject.AddComponent<Button>();
    }

    /// <summary>The screen point of a point given in canvas units at the reference screen (1080 × 1920, scale 1).</summary>
    public static Vector2 At(float x, float y) => new(x, y);

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every UI pointer event it gets into a journal, with the event's delta for drags.</summary>
internal sealed partial class PointerProbe : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Journal = new();
    public string Id = "p";
    public List<Vector2> Drags = new();
    public Action<PointerEventData>? OnDown;
    public Action<PointerEventData>? OnUp;

    public void OnPointerDown(PointerEventData e) { Journal.Add(Id + ".down"); OnDown?.Invoke(e); }
    public void OnDrag(PointerEventData e) { Journal.Add(Id + ".drag"); Drags.Add(e.Delta); }
    public void OnPointerUp(PointerEventData e) { Journal.Add(Id + ".up"); OnUp?.Invoke(e); }
    public void OnPointerClick(PointerEventData e) => Journal.Add(Id + ".click");
}

/// <summary>Takes presses only.</summary>
internal sealed partial class DownProbe : Component, IPointerDownHandler
{
    public int Downs;
    public Action? Then;

    public void OnPointerDown(PointerEventData e)
    {
        Downs++;
        Then?.Invoke();
    }
}
