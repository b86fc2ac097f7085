using System.Globalization;
using Brickwork.Engine.Services;
using Brickwork.Engine.Storage;

namespace Brickwork.Services.Ads;

/// <summary>
/// How the local ad network behaves, from configuration: <c>Ads:FillRate</c> (0..1, chance that a
/// load fills), <c>Ads:LoadSeconds</c> (load latency), <c>Ads:FailLoads</c> (the first n loads of each
/// interstitial or rewarded ad unit fail), <c>Ads:FailDisplays</c> (the first n shows of each ad unit
/// fail, or true: all of them),
/// <c>Ads:CloseAfterSeconds</c> (when a card's close control appears) and <c>Ads:RewardedSeconds</c>
/// (how long a rewarded card plays before it earns the reward).
/// </summary>
public sealed record AdNetworkSettings
{
    public float FillRate { get; init; } = 1f;
    public float LoadSeconds { get; init; } = 1f;
    public int FailLoads { get; init; }
    public int FailDisplays { get; init; }
    public float CloseAfterSeconds { get; init; } = 2f;
    public float RewardedSeconds { get; init; } = 5f;

    /// <summary>Reads the settings; a value that is not usable is named in one log line and its default used.</summary>
    public static AdNetworkSettings FromConfig(GameConfig config, Logger log)
    {
        var d = new AdNetworkSettings();
        return new AdNetworkSettings
        {
            FillRate = Float(config, log, "Ads:FillRate", d.FillRate, 0, 1),
            LoadSeconds = Float(config, log, "Ads:LoadSeconds", d.LoadSeconds, 0, 3600),
            FailLoads = Count(config, log, "Ads:FailLoads"),
            FailDisplays = Count(config, log, "Ads:FailDisplays"),
            CloseAfterSeconds = Float(config, log, "Ads:CloseAfterSeconds", d.CloseAfterSeconds, 0, 3600),
            RewardedSeconds = Float(config, log, "Ads:RewardedSeconds", d.RewardedSeconds, 0, 3600),
        };
    }

    private static float Float(GameConfig config, Logger log, string key, float fallback, float min, float max)
    {
        float v;
        try
        {
            v = config.GetFloat(key, fallback);
        }
        catch (FormatException e)
        {
            log.Warning($"{e.Message} Using {fallback.ToString(CultureInfo.InvariantCulture)}.");
            return fallback;
        }
        if (v < min || v > max)
        {
            float c = Math.Clamp(v, min, max);
            log.Warning($"Configuration \"{key}\" is {v.ToString(CultureInfo.InvariantCulture)}, outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}; using {c.ToString(CultureInfo.InvariantCulture)}.");
            return c;
        }
        return v;
    }

    // A count of failures, or true (every one) / false (none).
    private static int Count(GameConfig config, Logger log, string key)
    {
        var s = config[key]?.Trim();
        if (string.IsNullOrEmpty(s)) return 0;
        if (bool.TryParse(s, out bool b)) return b ? int.MaxValue : 0;
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0) return n;
        log.Warning($"Configuration \"{key}\" is \"{s}\", not a count or true/false; using 0.");
        return 0;
    }
}
