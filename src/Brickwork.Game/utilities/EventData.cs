using System.Numerics;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;

namespace Brickwork.Game.Utilities;

/// <summary>
/// Turns UI press and drag events on its element into a drag delta and direction. A value set by an
/// event survives the first per-frame step after it; the next step clears it unless another event
/// changed it in between.
/// </summary>
public sealed partial class EventData : Component, IPointerDownHandler, IDragHandler
{
    public Vector2 DataDelta;
    public Vector2 DataNormal;
    public PointerEventData Data = new();
    public float Speed = 0.2f;
    private Vector2 _last;

    /// <summary>The newest of the world that is stepping; empty until one is created.</summary>
    public static EventData? McThis
    {
        get => Singleton<EventData>.Get();
        set => Singleton<EventData>.Set(value);
    }

    protected override void Awake() => McThis = this;

    // On a press only the direction is scaled.
    public void OnPointerDown(PointerEventData e)
    {
        var n = Normalise(e.Delta);
        DataNormal = n;
        Data = e;
        DataDelta = n * Speed;
    }

    public void OnDrag(PointerEventData e)
    {
        Data = e;
        DataNormal = Normalise(e.Delta);
        DataDelta = e.Delta * Speed;
    }

    protected override void Update()
    {
        if (Vector2.DistanceSquared(_last, DataDelta) < 1e-10f)
        {
            DataDelta = Vector2.Zero;
            DataNormal = Vector2.Zero;
        }
        _last = DataDelta;
    }

    internal static Vector2 Normalise(Vector2 v)
    {
        float length = v.Length();
        return length > 0.00001f ? v / length : Vector2.Zero;
    }
}
