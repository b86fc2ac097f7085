namespace Brickwork.Game.Content.Art;

/// <summary>
/// Every sprite the game's content may name (exact, lower-case). The desktop rasterises exactly these
/// into its atlas (<see cref="SpriteArt"/> paints them); a name outside this table would draw as a
/// plain rectangle, so content uses the constants and a test walks the scenes for strays.
/// </summary>
public static class SpriteNames
{
    public const string Coin = "coin";
    public const string Gear = "gear";
    public const string Speaker = "speaker";
    public const string Vibrate = "vibrate";
    public const string Slash = "slash";
    public const string Star = "star";
    public const string Ring = "ring";
    public const string Dial = "dial";
    public const string Arrow = "arrow";
    public const string Knob = "knob";
    public const string Bar = "bar";
    public const string FaceDefault = "face-default";
    public const string FaceHappy = "face-happy";
    public const string FaceSad = "face-sad";
    public const string FaceWorried = "face-worried";
    public const string FaceSmile = "face-smile";
    public const string FaceStart = "face-start";
    public const string Bucket = "bucket";
    public const string Cement = "cement";
    public const string Water = "water";
    public const string Trowel = "trowel";
    public const string Hammer = "hammer";
    public const string Brick = "brick";
    public const string Hand = "hand";
    public const string Check = "check";
    public const string Swipe = "swipe";
    public const string Stir = "stir";

    /// <summary>All of them, in atlas order.</summary>
    public static readonly string[] All =
    [
        Coin, Gear, Speaker, Vibrate, Slash, Star,
        Ring, Dial, Arrow, Knob, Bar, FaceDefault,
        FaceHappy, FaceSad, FaceWorried, FaceSmile, FaceStart, Bucket,
        Cement, Water, Trowel, Hammer, Brick, Hand,
        Check, Swipe, Stir,
    ];

    public static bool IsKnown(string name) => Array.IndexOf(All, name) >= 0;
}
