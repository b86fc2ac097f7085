namespace Brickwork.Game.Content.Levels;

/// <summary>A text of a level file that is a colour, "#RRGGBB" or "#RRGGBBAA".</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class ContentColourAttribute : Attribute
{
    // "$(?!\n)": the end of the text in every regex dialect a schema validator may use ("$" alone
    // also matches before a last line break in some), so the game and an editor refuse "#A0B0C0\n" alike.
    public const string Pattern = "^#[0-9A-Fa-f]{6}([0-9A-Fa-f]{2})?$(?!\\n)";
}
