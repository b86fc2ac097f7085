namespace Brickwork.Game.Content;

/// <summary>A text of a level file that is a colour, "#RRGGBB" or "#RRGGBBAA".</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class ContentColourAttribute : Attribute
{
    public const string Pattern = "^#[0-9A-Fa-f]{6}([0-9A-Fa-f]{2})?$";
}
