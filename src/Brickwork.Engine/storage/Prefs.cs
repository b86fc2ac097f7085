namespace Brickwork.Engine.Storage;

/// <summary>
/// The game's settings store: <see cref="Brickwork.Engine.Services.ServiceRegistry.Settings"/> of the world stepping on this
/// thread. Writes are on disk before they return.
/// </summary>
public static class Prefs
{
    /// <inheritdoc cref="SettingsStore.GetInt"/>
    public static int GetInt(string key, int defaultValue = 0) => Store().GetInt(key, defaultValue);

    /// <inheritdoc cref="SettingsStore.SetInt"/>
    public static void SetInt(string key, int value) => Store().SetInt(key, value);

    /// <inheritdoc cref="SettingsStore.HasKey"/>
    public static bool HasKey(string key) => Store().HasKey(key);

    /// <inheritdoc cref="SettingsStore.DeleteKey"/>
    public static void DeleteKey(string key) => Store().DeleteKey(key);

    /// <inheritdoc cref="SettingsStore.DeleteAll"/>
    public static void DeleteAll() => Store().DeleteAll();

    private static SettingsStore Store() =>
        (World.Current ?? throw new InvalidOperationException("Prefs is used with no world on this thread.")).Services.Settings;
}
