using System.Collections.Concurrent;

namespace Brickwork.Game.Utilities;

/// <summary>
/// Clip names made of an object's name and a suffix ("Cement" + "Hold"), joined once per process and
/// then looked up, so that a stage playing them allocates nothing. Shared by every world (tests run
/// worlds side by side), hence the concurrent map.
/// </summary>
public static class ClipNames
{
    // The comparer is asked for here: made lazily, it would be made by the first lookup, in a frame.
    private static readonly ConcurrentDictionary<(string, string), string> Joined = new(EqualityComparer<(string, string)>.Default);

    public static string Of(string name, string suffix) => Joined.GetOrAdd((name, suffix), static k => k.Item1 + k.Item2);
}
