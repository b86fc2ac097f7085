namespace Brickwork.Engine.Scenes;

/// <summary>
/// What backs the game's singleton statics (<c>SoundController.mc_this</c>, <c>LevelManager.McThis</c>,
/// <c>AnalyticsHelper.Inctance</c>): a slot of the world that is stepping or entered, so two worlds in
/// one process never see each other's. Outside any world it reads as empty.
/// </summary>
public static class Singleton<T> where T : class
{
    /// <summary>The current world's one, or null (no world current, none set, or its object destroyed).</summary>
    public static T? Get() => World.Current?.Singletons.Get<T>();

    /// <summary>
    /// Sets the slot of the component's own world (of the current world for a null or a plain object);
    /// without a world there is no slot and nothing happens.
    /// </summary>
    public static void Set(T? value)
    {
        var world = (value as Component)?.World ?? World.Current;
        world?.Singletons.Set(value);
    }
}
