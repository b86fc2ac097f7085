namespace Brickwork.Engine.Scenes;

/// <summary>
/// An engine field that belongs to the instance (a buffer it draws into): a reserved copy keeps its own
/// value when it is refreshed from the original, where a fresh copy sets it up anew after the copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class OwnPerCopyAttribute : Attribute
{
}
