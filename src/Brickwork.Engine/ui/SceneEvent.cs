namespace Brickwork.Engine;

/// <summary>
/// A scene-bound event: the handler list a scene builder sets on a component (what an editor would
/// wire up), raised in order. A handler that throws is logged and the rest still run.
/// </summary>
public sealed class SceneEvent
{
    private readonly List<Action> handlers = new();

    public int Count => handlers.Count;

    public void AddListener(Action handler) => handlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    public void RemoveListener(Action handler) => handlers.Remove(handler);

    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke()
    {
        for (int i = 0; i < handlers.Count; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception e)
            {
                var w = World.Current;
                if (w != null) w.Log.Exception(e, null, "scene event handler");
                else throw;
            }
        }
    }

    internal SceneEvent Copy()
    {
        var e = new SceneEvent();
        e.handlers.AddRange(handlers);
        return e;
    }
}
