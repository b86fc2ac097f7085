using Brickwork.Engine.Services;
using Brickwork.Engine.Storage;
using Microsoft.Extensions.Configuration;

namespace Brickwork.Desktop;

/// <summary>Builds the game's configuration from its sources, later ones winning.</summary>
internal static class Configuration
{
    public const string FileName = "brickwork.json";
    public const string EnvironmentPrefix = "BRICKWORK_";

    /// <summary>
    /// brickwork.json beside the executable, then in the data folder, then <c>--config</c>, then
    /// BRICKWORK_ environment variables, then <c>--set</c>. A file that is not valid JSON, or not a
    /// small regular file (a pipe, a device), is an <see cref="InvalidDataException"/> naming it.
    /// </summary>
    public static GameConfig Build(string dataDir, LaunchOptions options, string? exeDir = null)
    {
        var b = new ConfigurationBuilder();
        AddJson(b, Path.Combine(exeDir ?? AppContext.BaseDirectory, FileName), optional: true);
        AddJson(b, Path.Combine(dataDir, FileName), optional: true);
        if (options.ConfigFile != null) AddJson(b, options.ConfigFile, optional: false);
        b.AddEnvironmentVariables(EnvironmentPrefix);
        var set = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (var kv in options.Settings) set[kv.Key] = kv.Value;
        b.AddInMemoryCollection(set);
        var root = b.Build();
        var pairs = new List<KeyValuePair<string, string?>>();
        foreach (var kv in root.AsEnumerable())
            if (kv.Value != null) pairs.Add(kv);
        return new GameConfig(pairs);
    }

    // A configuration file is a few kilobytes; anything far larger is not one.
    private const long MaxFileBytes = 1 << 20;

    private static void AddJson(ConfigurationBuilder b, string path, bool optional)
    {
        if (!File.Exists(path))
        {
            if (optional) return;
            throw new FileNotFoundException($"Configuration file \"{path}\" does not exist.", path);
        }
        // Read here with a bound, not by the JSON source: a pipe or a device in its place would stall
        // or exhaust the start.
        byte[]? bytes;
        string? fault;
        try
        {
            bytes = BoundedFile.Read(path, MaxFileBytes, out fault);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Configuration file \"{path}\" cannot be read: {e.Message}", e);
        }
        if (bytes == null) throw new InvalidDataException($"Configuration file \"{path}\" was not read because {fault}.");
        IConfigurationRoot file;
        try
        {
            file = new ConfigurationBuilder().AddJsonStream(new MemoryStream(bytes)).Build();
        }
        // A name or value escaped as half a surrogate pair ("\ud800") parses, then throws as it is read.
        catch (Exception e) when (e is FormatException or InvalidDataException or System.Text.Json.JsonException or InvalidOperationException)
        {
            throw new InvalidDataException($"Configuration file \"{path}\" is not valid JSON: {Inner(e)}", e);
        }
        b.AddConfiguration(file);
    }

    private static string Inner(Exception e)
    {
        var msg = e.Message;
        for (var i = e.InnerException; i != null; i = i.InnerException) msg += " " + i.Message;
        return msg;
    }
}
