using System.Globalization;
using Brickwork.Engine;
using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Content.Texts;

/// <summary>
/// The texts of the language the player chose, for the world stepping on this thread: the tables the
/// game was installed with (<see cref="BrickworkGame.Install(World, GameContent, bool)"/>) and the
/// choice kept in the settings store under <see cref="PrefKeys.Language"/>. Looking a text up
/// allocates nothing; filling in a number does.
/// </summary>
public static class UiText
{
    /// <summary>The level label of a player who never chose a language: as the game always showed it.</summary>
    public const string DefaultLevelPrefix = "关卡 ";

    /// <summary>What a world keeps: its tables, and a count of the choices made in it (texts on screen follow it).</summary>
    public sealed class State(TextTables tables)
    {
        public TextTables Tables { get; } = tables;
        public int Version { get; internal set; }
    }

    /// <summary>Puts <paramref name="tables"/> into <paramref name="world"/>.</summary>
    public static void Install(World world, TextTables tables) => world.Singletons.Set(new State(tables));

    // The shipped tables, for a world the game was not installed in (one a host or a test builds
    // parts of the interface in): read once, on first need.
    private static readonly Lazy<TextTables> Shipped = new(() => TextTables.Load(BrickworkGame.DefaultContentFolder));

    private static State Current
    {
        get
        {
            var state = Singleton<State>.Get();
            if (state != null) return state;
            var world = World.Current ?? throw new InvalidOperationException("No world is current on this thread.");
            Install(world, Shipped.Value);
            return Singleton<State>.Get()!;
        }
    }

    /// <summary>The language chosen; a stored value that names none reads as the default.</summary>
    public static Language Language => Parse(Platform.Prefs.GetInt(PrefKeys.Language, 0));

    /// <summary>The language a stored value names; the default for any other.</summary>
    public static Language Parse(int stored) => stored is >= (int)Language.Default and <= (int)Language.Russian ? (Language)stored : Language.Default;

    /// <summary>Counts up with every choice: a text on screen that saw another number shows its text again.</summary>
    public static int Version => Current.Version;

    /// <summary>Stores <paramref name="language"/> as the player's and has every text on screen follow.</summary>
    public static void Choose(Language language)
    {
        Platform.Prefs.SetInt(PrefKeys.Language, (int)language);
        Current.Version++;
    }

    /// <summary>The table of any language, for a text shown in its own language (the switch's names).</summary>
    public static TextTable Table(Language language) => Current.Tables.For(language);

    /// <summary>The text under <paramref name="key"/> (a <see cref="TextKeys"/> name) in the chosen language.</summary>
    public static string Get(string key) => Current.Tables.For(Language)[key];

    /// <summary>The text under <paramref name="key"/> with its "{0}" (and "{1}") filled in.</summary>
    public static string Format(string key, int first, int second = 0) =>
        Get(key).Replace("{0}", first.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", second.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>The text under <paramref name="key"/> with its "{0}" filled in by <paramref name="name"/>.</summary>
    public static string Format(string key, string name) => Get(key).Replace("{0}", name, StringComparison.Ordinal);

    /// <summary>
    /// A count with its noun: the text under <paramref name="one"/>, <paramref name="few"/> or <paramref name="many"/>
    /// as the chosen language says <paramref name="n"/> (Русский: 1, 21 ряд; 2, 3, 4, 22 ряда; 5, 11, 12 рядов; English: 1 course, 2 courses).
    /// </summary>
    public static string Count(int n, string one, string few, string many) => Format(PluralOf(Language, n, one, few, many), n);

    /// <summary>Which of the three forms <paramref name="language"/> gives <paramref name="n"/>.</summary>
    public static string PluralOf(Language language, int n, string one, string few, string many)
    {
        if (language != Language.Russian) return n == 1 ? one : many;
        int last = Math.Abs(n % 10), lastTwo = Math.Abs(n % 100);
        if (last == 1 && lastTwo != 11) return one;
        return last is >= 2 and <= 4 && lastTwo is < 12 or > 14 ? few : many;
    }

    /// <summary>The level label: "关卡 3" until a language is chosen, then the chosen one's ("Level 3").</summary>
    public static string LevelLabel(int level) => Language == Language.Default
        ? DefaultLevelPrefix + level.ToString(CultureInfo.InvariantCulture)
        : Format(TextKeys.LevelLabel, level);
}
