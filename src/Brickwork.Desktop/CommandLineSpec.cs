/*
 * Turns the command line into a LaunchOptions in two stages that share the static option objects.
 * Build hangs a parser or validator on the options whose text needs checking, registers the
 * options on a root command and adds the rules about which may be combined. Read then takes the
 * parse result and copies the values over, converting names to their final types. The checks
 * record errors on the result instead of throwing, so Read is meant for a result that has none.
 * Because the options are static and Build adds validators to them, it should run once per
 * process; a second call would report the same mistake twice.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Brickwork.Desktop.Backend;
using Brickwork.Game.Content.Texts;

namespace Brickwork.Desktop;

/// <summary>The <c>brickwork</c> command line: its options, their checks and the parse.</summary>
internal static class CommandLineSpec
{
    public static readonly Option<DirectoryInfo> DataDir = new("--data-dir") { Description = "Folder for settings, the log and the install id (default: the XDG data folder).", HelpName = "DIR" };
    public static readonly Option<string> Windowed = new("--windowed") { Description = "Open a window of this size in pixels, e.g. 720x1280.", HelpName = "WxH" };
    /// <summary>
    /// The default factory makes Read get Auto when the option is absent. The result it creates is
    /// implicit, which the combination checks in Build do not count as given.
    /// </summary>
    public static readonly Option<RenderQuality.Choice> Quality = new("--quality") { Description = "The 3D scene's quality: auto (follows the frame times), high (4x multisampling), medium (an edge filter), low (the edge filter at half the window's size across), lowest (at a third); the interface is always sharp.", HelpName = "auto|high|medium|low|lowest", DefaultValueFactory = _ => RenderQuality.Choice.Auto };
    public static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start in borderless fullscreen (F11 toggles)." };
    public static readonly Option<bool> Mute = new("--mute") { Description = "Start with the sound switch off for this run (the stored setting is left as it is)." };
    public static readonly Option<bool> NoAudio = new("--no-audio") { Description = "Do not open the sound device." };
    /// <summary>
    /// Nullable so that a seed of 0, which is valid, stays distinct from no seed given.
    /// </summary>
    public static readonly Option<ulong?> Seed = new("--seed") { Description = "Seed of the game's random generator, 0 to 18446744073709551615 (default: from the clock; the log names the seed used).", HelpName = "N" };
    public static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window on a fixed step (no display needed)." };
    public static readonly Option<float?> Dt = new("--dt") { Description = "Fixed frame time in seconds (headless default 1/60).", HelpName = "S" };
    public static readonly Option<int?> MaxFrames = new("--max-frames") { Description = "Exit after N frames.", HelpName = "N" };
    public static readonly Option<FileInfo> Screenshot = new("--screenshot") { Description = "Write a PNG of the window to FILE.", HelpName = "FILE" };
    public static readonly Option<int?> ScreenshotFrame = new("--screenshot-frame") { Description = "Frame to take the screenshot at (default: the last frame before exit).", HelpName = "N" };
    public static readonly Option<FileInfo> Config = new("--config") { Description = "An extra JSON configuration file, read after brickwork.json.", HelpName = "FILE" };
    public static readonly Option<int?> Level = new("--level") { Description = "Store this level number as the level reached before start-up.", HelpName = "N" };
    public static readonly Option<string?> Language = new("--language") { Description = "Store the interface's language before start-up: en (English), zh (中文) or ru (Русский).", HelpName = "en|zh|ru" };
    public static readonly Option<bool> ResetProgress = new("--reset-progress") { Description = "Erase the stored progress and switches before start-up." };
    public static readonly Option<bool> RenderCheck = new("--render-check") { Description = "Open the render-check scene instead of the game." };
    public static readonly Option<FileInfo> Record = new("--record") { Description = "Write the run's seed, time steps and every pointer and key sample to FILE, and print its digest at the end.", HelpName = "FILE" };
    public static readonly Option<FileInfo> Replay = new("--replay") { Description = "Play a recording back frame for frame (headless or in the window); exits 1 if the run differs from the recording.", HelpName = "FILE" };
    public static readonly Option<bool> CheckContent = new("--check-content") { Description = "Check every level file of the content and exit: 0 when all are good, 2 with one line per bad file." };
    public static readonly Option<bool> Autoplay = new("--autoplay") { Description = "Let the bot play: headless at full speed, in the window as an attract mode (the mouse is ignored; Esc pauses)." };
    public static readonly Option<int?> Levels = new("--levels") { Description = "With --autoplay: exit once N levels are won (exit 3 if --max-frames runs out first).", HelpName = "N" };
    /// <summary>
    /// Text instead of a bool, because three states matter: on, off and not given. OnOff turns them
    /// into true, false and null, and the null reaches LaunchOptions as "nothing was asked".
    /// </summary>
    public static readonly Option<string> HoldToggle = new("--hold-toggle") { Description = "on: a click starts pouring, scooping or hammering and the next click ends it; off: hold the button (stored).", HelpName = "on|off" };
    public static readonly Option<int?> InterfaceScale = new("--interface-scale") { Description = "The interface's size in per cent: 100, 125 or 150 (stored).", HelpName = "PERCENT" };
    public static readonly Option<string> ReducedMotion = new("--reduced-motion") { Description = "on: shorter camera glides and less confetti (stored).", HelpName = "on|off" };
    public static readonly Option<string> ColourBlind = new("--colour-blind") { Description = "on: the colour-blind palette for the marks, ghosts and bars (stored).", HelpName = "on|off" };
    /// <summary>
    /// Each --set takes one value, and repeats collect in the array. In "--set A=1 B=2" the second
    /// pair does not belong to the option; it needs its own --set.
    /// </summary>
    public static readonly Option<string[]> Set = new("--set") { Description = "Set a configuration key, e.g. --set Ads:FillRate=0 (repeatable).", HelpName = "KEY=VALUE", AllowMultipleArgumentsPerToken = false };

    public static RootCommand Build()
    {
        var root = new RootCommand("Brickwork: build a brick wall, course by course.");
        // ParseSize gives null both for a good size and for no text, so only a real mistake
        // becomes an error here. The numbers are dropped, and Read parses the text again to get
        // them.
        Windowed.Validators.Add(r => { if (ParseSize(r.GetValueOrDefault<string>(), out _, out _) is string e) r.AddError(e); });
        // Numbers are parsed here, not by the parser's defaults: those crash the validators on text
        // like "abc" and name a .NET type instead of what the option wants.
        Whole(Seed, ulong.MinValue, ulong.MaxValue);
        // The engine counts no frame as longer than its clamp, so a longer step would silently be cut.
        string maxDt = Brickwork.Engine.Timing.Clock.MaxFrameTime.ToString(CultureInfo.InvariantCulture);
        // No sign is allowed, so "-0.01" fails at the parse, while "0.02" and "2e-2" both pass.
        // "NaN" and "Infinity" can parse whatever the styles say; the comparisons stop them, since
        // NaN is not above 0 and infinity is over the maximum.
        Dt.CustomParser = r => Parse<float>(r, Dt, $"a number of seconds above 0 and at most {maxDt}",
            t => float.TryParse(t, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out float v)
                && v > 0 && v <= Brickwork.Engine.Timing.Clock.MaxFrameTime ? v : (float?)null);
        // The lower bound of 1 refuses 0, so a run limited to no frames cannot be asked for.
        Whole(MaxFrames, 1, int.MaxValue);
        DataDir.CustomParser = r => PathOf(r, DataDir, "folder", t => new DirectoryInfo(t));
        // The loop variable is new on each pass, so each parser keeps its own option and its
        // errors name the right one.
        foreach (var file in new[] { Screenshot, Config, Record, Replay }) file.CustomParser = r => PathOf(r, file, "file", t => new FileInfo(t));
        Whole(ScreenshotFrame, 1, int.MaxValue);
        Whole(Level, 1, int.MaxValue);
        Whole(Levels, 1, int.MaxValue);
        Language.Validators.Add(r =>
        {
            // Looks at the raw token and leaves a missing value to the parser's own message. Read
            // looks the code up again with the same function, so a code must pass here to give a
            // language there.
            if (r.Tokens.Count > 0 && TextTables.FromCode(r.Tokens[^1].Value) == null)
                r.AddError($"--language takes one of {string.Join(", ", TextTables.Codes)}, not \"{r.Tokens[^1].Value}\".");
        });
        foreach (var o in new[] { HoldToggle, ReducedMotion, ColourBlind })
        {
            o.Validators.Add(r =>
            {
                // OnOff gives null for unknown words, so "--hold-toggle maybe" is refused here.
                // Without this check Read would turn it into null and the option would be ignored
                // in silence.
                if (OnOff(r.GetValueOrDefault<string>()) == null) r.AddError($"{o.Name} takes on or off, not \"{r.GetValueOrDefault<string>()}\".");
            });
        }
        // By name only: the parser's own reading of an enum takes any number ("--quality 7") and lists
        // ("high,low") as well, and its message names a .NET type.
        Quality.CustomParser = r => Parse<RenderQuality.Choice>(r, Quality, "one of auto, high, medium, low or lowest", QualityOf) ?? RenderQuality.Choice.Auto;
        // NumberStyles.None accepts digits only, so "+125", "125.0" and "125%" are refused along
        // with whole numbers outside the three sizes.
        InterfaceScale.CustomParser = r => Parse<int>(r, InterfaceScale, "100, 125 or 150",
            t => int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && (v == 100 || v == 125 || v == 150) ? v : (int?)null);
        Set.Validators.Add(r =>
        {
            foreach (var s in r.GetValueOrDefault<string[]>() ?? [])
            {
                int eq = s.IndexOf('=');
                // One test covers two mistakes: no equals sign gives -1 and an empty key, as in
                // "=5", gives 0. "Ads:FillRate=0" gives 12 and passes, and so does "Key=" with an
                // empty value. Read slices at this index without checking, so it depends on this
                // rule.
                if (eq <= 0) r.AddError($"--set \"{s}\" is not KEY=VALUE.");
            }
        });
        // An option has to be listed here to be recognised on the command line; declaring the
        // field alone is not enough.
        Option[] all = [DataDir, Windowed, Quality, Fullscreen, Mute, NoAudio, Seed, Headless, Dt, MaxFrames, Screenshot, ScreenshotFrame, Config, Set, Level, Language, ResetProgress, HoldToggle, InterfaceScale, ReducedMotion, ColourBlind, RenderCheck, Record, Replay, Autoplay, Levels, CheckContent];
        foreach (var o in all) root.Options.Add(o);
        // Rules between options sit on the root command, because an option's own validator sees
        // just its own result. They add errors independently, so one command line can collect
        // several.
        root.Validators.Add(r =>
        {
            // Only whether an option was given: reading a value that failed to parse would throw.
            static bool Given(CommandResult r, Option o) => r.GetResult(o) is { Implicit: false };
            // Valued options are tested by presence, since their text may have failed to parse.
            // The switch is read by value, so "--fullscreen false" does not clash with a window
            // size.
            if (Given(r, Windowed) && r.GetValue(Fullscreen)) r.AddError("--windowed and --fullscreen cannot be used together.");
            if (Given(r, ScreenshotFrame) && !Given(r, Screenshot)) r.AddError("--screenshot-frame needs --screenshot.");
            if (Given(r, Screenshot) && r.GetValue(Headless)) r.AddError("--screenshot needs a window; it cannot be used with --headless.");
            if (Given(r, Record) && Given(r, Replay)) r.AddError("--record and --replay cannot be used together.");
            // A replay starts from what the recording says: its seed, steps, stored keys and frame count.
            foreach (var o in new Option[] { Seed, Dt, Level, Language, ResetProgress, Mute, MaxFrames, RenderCheck, HoldToggle, InterfaceScale, ReducedMotion, ColourBlind })
            {
                // Presence alone counts, so even "--mute false" is refused with a replay. Headless
                // is absent from the list because a recording may be played either way. A new
                // option that changes how a run unfolds belongs in this list.
                if (Given(r, Replay) && Given(r, o)) r.AddError($"--replay takes its run from the recording; it cannot be used with {o.Name}.");
            }
            if (Given(r, Record) && Given(r, RenderCheck)) r.AddError("--record records the game; it cannot be used with --render-check.");
            if (Given(r, Levels) && !r.GetValue(Autoplay)) r.AddError("--levels counts the bot's wins; it needs --autoplay.");
            if (r.GetValue(Autoplay) && Given(r, Replay)) r.AddError("--replay plays the recorded pointer; it cannot be used with --autoplay.");
            if (r.GetValue(Autoplay) && r.GetValue(RenderCheck)) r.AddError("--autoplay plays the game; it cannot be used with --render-check.");
        });
        return root;
    }

    /// <summary>
    /// A leading sign is allowed through the parse and then fails the range, and an overflow fails
    /// the parse; both end in the same message. For --max-frames, "0" gives: --max-frames "0" is
    /// not a whole number from 1 to 2147483647.
    /// </summary>
    private static void Whole(Option<int?> option, int min, int max) =>
        option.CustomParser = r => Parse<int>(r, option, Range(min, max),
            t => int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max ? v : null);

    /// <summary>
    /// Separate from the int form because the upper half of the ulong range does not fit a signed
    /// type. A minus sign or a value one above the maximum makes TryParse fail, which is reported
    /// as out of range.
    /// </summary>
    private static void Whole(Option<ulong?> option, ulong min, ulong max) =>
        option.CustomParser = r => Parse<ulong>(r, option, Range(min, max),
            t => ulong.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out ulong v) && v >= min && v <= max ? v : null);

    /// <summary>
    /// Formatted with the invariant culture, so the limits in a message look the same on each
    /// machine. The phrase completes the "is not ..." sentence that Parse builds.
    /// </summary>
    private static string Range<T>(T min, T max) where T : IFormattable =>
        $"a whole number from {min.ToString(null, CultureInfo.InvariantCulture)} to {max.ToString(null, CultureInfo.InvariantCulture)}";

    /// <summary>The option's last value through <paramref name="parse"/>; a value it refuses is one error naming the option.</summary>
    private static T? Parse<T>(ArgumentResult r, Option option, string expected, Func<string, T?> parse) where T : struct
    {
        if (r.Tokens.Count == 0) return null; // the parser reports the missing value itself
        string text = r.Tokens[^1].Value;
        // Spaces around the value are forgiven, as in " 60 ", but the message below quotes the
        // text as it was typed.
        T? v = parse(text.Trim());
        if (v == null) r.AddError($"{option.Name} \"{text}\" is not {expected}.");
        return v;
    }

    /// <summary>
    /// A folder or file name: an empty one is named as such (the parser's own message names a .NET
    /// type), and so is an option's name taken as the value ("--data-dir=" takes the next word).
    /// </summary>
    private static T? PathOf<T>(ArgumentResult r, Option option, string what, Func<string, T> make) where T : FileSystemInfo
    {
        if (r.Tokens.Count == 0) return null; // the parser reports the missing value itself
        string text = r.Tokens[^1].Value;
        // Tested before make runs, so that an empty name gets this message and not the exception
        // text used further down.
        if (string.IsNullOrWhiteSpace(text))
        {
            r.AddError($"{option.Name} was given an empty name; it needs a {what}.");
            return null;
        }
        // The length test lets a bare "--" through as a name. A name that really starts with two
        // dashes can still be given as "./--name", which no longer matches the prefix.
        if (text.Length > 2 && text.StartsWith("--", StringComparison.Ordinal))
        {
            r.AddError($"{option.Name} needs a {what}, not the option \"{text}\" (write ./{text} for a {what} of that name).");
            return null;
        }
        try
        {
            // Building the object checks the form of the name, not whether it exists, so a missing
            // file or folder is not reported here.
            return make(text);
        }
        catch (Exception e) when (e is ArgumentException or PathTooLongException or NotSupportedException)
        {
            r.AddError($"{option.Name} \"{text}\" is not a {what} name: {e.Message}");
            return null;
        }
    }

    /// <summary>The quality a name gives (any case); null for anything else.</summary>
    public static RenderQuality.Choice? QualityOf(string text) => text.ToLowerInvariant() switch
    {
        "auto" => RenderQuality.Choice.Auto,
        "high" => RenderQuality.Choice.High,
        "medium" => RenderQuality.Choice.Medium,
        "low" => RenderQuality.Choice.Low,
        "lowest" => RenderQuality.Choice.Lowest,
        _ => null,
    };

    /// <summary>"on" → true, "off" → false, anything else (or nothing) → null.</summary>
    public static bool? OnOff(string? text) => text?.ToLowerInvariant() switch
    {
        "on" => true,
        "off" => false,
        _ => null,
    };

    /// <summary>"WxH" → width and height; returns an error message, or null when it is fine.</summary>
    public static string? ParseSize(string? text, out int width, out int height)
    {
        // Set first so that each early return leaves both outputs assigned. After a failure they
        // may hold part of the answer: "720xabc" leaves 720 and 0, so callers must look at the
        // returned message before using them.
        width = height = 0;
        // An absent option is no error, but the size stays 0x0. A null return therefore means
        // "nothing wrong", not "a size was read".
        if (text == null) return null;
        // Lowercasing first lets "720X1280" work too. "720" gives one part and "1x2x3" three, and
        // both fail the count; "720x" gives an empty second part, which fails to parse.
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height))
            return $"--windowed \"{text}\" is not WIDTHxHEIGHT (e.g. 720x1280).";
        // The limits are inclusive, so 16384x16384 is accepted. Both sides are checked on their
        // own, and one side out of range refuses the whole size.
        if (width < WindowHost.MinWidth || height < WindowHost.MinHeight || width > 16384 || height > 16384)
            return $"--windowed \"{text}\": the size must be at least {WindowHost.MinWidth}x{WindowHost.MinHeight} and at most 16384x16384.";
        return null;
    }

    /// <summary>
    /// Call this after checking the result for errors: reading a value that failed to parse throws,
    /// and the slicing of --set pairs relies on the validators.
    /// </summary>
    public static LaunchOptions Read(ParseResult r)
    {
        // Paths are stored in full, resolved against the current folder, so a later change of
        // folder does not move them. Options not given come through as null or false, except the
        // quality, which has its default.
        var o = new LaunchOptions
        {
            DataDir = r.GetValue(DataDir)?.FullName,
            Fullscreen = r.GetValue(Fullscreen),
            Mute = r.GetValue(Mute),
            Record = r.GetValue(Record)?.FullName,
            Replay = r.GetValue(Replay)?.FullName,
            NoAudio = r.GetValue(NoAudio),
            Seed = r.GetValue(Seed),
            Headless = r.GetValue(Headless),
            Dt = r.GetValue(Dt),
            MaxFrames = r.GetValue(MaxFrames),
            Screenshot = r.GetValue(Screenshot)?.FullName,
            ScreenshotFrame = r.GetValue(ScreenshotFrame),
            ConfigFile = r.GetValue(Config)?.FullName,
            Level = r.GetValue(Level),
            Language = r.GetValue(Language) is string code ? TextTables.FromCode(code) : null,
            ResetProgress = r.GetValue(ResetProgress),
            RenderCheck = r.GetValue(RenderCheck),
            Autoplay = r.GetValue(Autoplay),
            Levels = r.GetValue(Levels),
            CheckContent = r.GetValue(CheckContent),
            HoldToggle = OnOff(r.GetValue(HoldToggle)),
            InterfaceScale = r.GetValue(InterfaceScale),
            ReducedMotion = OnOff(r.GetValue(ReducedMotion)),
            ColourBlind = OnOff(r.GetValue(ColourBlind)),
            Quality = r.GetValue(Quality),
        };
        // The second test is needed because ParseSize also returns null when no size was given;
        // without it the window size would be set to 0x0.
        if (ParseSize(r.GetValue(Windowed), out int w, out int h) == null && r.GetValue(Windowed) != null)
        {
            o.WindowWidth = w;
            o.WindowHeight = h;
        }
        foreach (var s in r.GetValue(Set) ?? [])
        {
            int eq = s.IndexOf('=');
            // Splits at the first equals sign, so "A:B=x=y" gives the key "A:B" and the value
            // "x=y". The key is trimmed but the value keeps its spaces. Pairs are added in the
            // order they were given, repeated keys included.
            o.Settings.Add(new(s[..eq].Trim(), s[(eq + 1)..]));
        }
        return o;
    }
}
