namespace Brickwork.Game.Content.Texts;

/// <summary>
/// The interface's language as the settings store keeps it (<see cref="PrefKeys.Language"/>). A player
/// who never chose one has <see cref="Default"/>: the English texts with the level label "关卡 N".
/// </summary>
public enum Language
{
    Default = 0,
    English = 1,
    Chinese = 2,
    Russian = 3,
}
