namespace Brickwork.Game.Flow;

/// <summary>
/// A lifecycle event of <see cref="LevelManager"/>: listeners in subscription order, each called once
/// per raise. A listener that throws is logged and the others still run.
/// </summary>
public sealed class LifecycleEvent
{
    private readonly List<Action<LevelManager>> listeners = new();
    private readonly string name;

    public LifecycleEvent(string name) => this.name = name;

    public int Count => listeners.Count;

    public void Subscribe(Action<LevelManager> listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void Unsubscribe(Action<LevelManager> listener) => listeners.Remove(listener);

    public void Raise(LevelManager manager)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try
            {
                listeners[i](manager);
            }
            catch (Exception e)
            {
                manager.World.Log.Exception(e, manager, name + " listener");
            }
        }
    }
}
