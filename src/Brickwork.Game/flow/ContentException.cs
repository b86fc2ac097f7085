namespace Brickwork.Game.Flow;

/// <summary>Content the game was shipped with is wrong: names the file and what is wrong with it.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string problem) : base($"{file}: {problem}")
    {
        File = file;
    }

    public string File { get; }
}
