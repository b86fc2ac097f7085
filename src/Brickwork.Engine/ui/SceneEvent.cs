using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Ui;

/// <summary>
/// A scene-bound event: the handler list a scene builder sets on a component (what an editor would
/// wire up), raised in order. A handler that throws is logged and the rest still run. Handlers may
/// add or remove handlers while the event is being raised: a removed one that has not run yet does
/// not run, an added one runs from the next raise on, and no other handler is skipped or run twice.
/// </summary>
public sealed class SceneEvent : IInstanceCopy, IInstanceRefill
{
    // Removal during a raise leaves a hole (null) so the raise in progress keeps its place.
    private readonly List<Action?> handlers = new();
    private int raising;
    private bool holes;

    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < handlers.Count; i++) if (handlers[i] != null) n++;
            return n;
        }
    }

    public void AddListener(Action handler) => handlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    /// <summary>Removes the first registration of <paramref name="handler"/>.</summary>
    public void RemoveListener(Action handler)
    {
        int i = IndexOf(handler);
        if (i < 0) return;
        if (raising > 0)
        {
            handlers[i] = null;
            holes = true;
        }
        else
        {
            handlers.RemoveAt(i);
        }
    }

    public void RemoveAllListeners()
    {
        if (raising > 0)
        {
            for (int i = 0; i < handlers.Count; i++) handlers[i] = null;
            holes = true;
        }
        else
        {
            handlers.Clear();
        }
    }

    public void Invoke()
    {
        int n = handlers.Count;
        raising++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var h = handlers[i];
                if (h == null) continue;
                try
                {
                    h();
                }
                catch (Exception e)
                {
                    var w = World.Current;
                    if (w != null) w.Log.Exception(e, null, "scene event handler");
                    else throw;
                }
            }
        }
        finally
        {
            raising--;
            if (raising == 0 && holes)
            {
                holes = false;
                handlers.RemoveAll(static h => h == null);
            }
        }
    }

    private int IndexOf(Action handler)
    {
        for (int i = 0; i < handlers.Count; i++)
        {
            var h = handlers[i];
            if (h != null && h.Equals(handler)) return i;
        }
        return -1;
    }

    object IInstanceCopy.CopyForInstance() => Copy();

    void IInstanceRefill.RefillFrom(object original) => CopyHandlersFrom((SceneEvent)original);

    internal SceneEvent Copy()
    {
        var e = new SceneEvent();
        e.CopyHandlersFrom(this);
        return e;
    }

    /// <summary>Takes the handlers of <paramref name="other"/> in place of its own (a copy refreshed from its original).</summary>
    internal void CopyHandlersFrom(SceneEvent other)
    {
        handlers.Clear();
        holes = false;
        for (int i = 0; i < other.handlers.Count; i++)
        {
            var h = other.handlers[i];
            if (h != null) handlers.Add(h);
        }
    }
}
