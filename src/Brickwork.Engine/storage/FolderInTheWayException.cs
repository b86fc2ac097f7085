namespace Brickwork.Engine.Storage;

/// <summary>A folder is where a file has to be written (so the file cannot be made or replaced).</summary>
public sealed class FolderInTheWayException(string path)
    : IOException($"\"{path}\" is a folder, where a file belongs")
{
    public string FolderPath { get; } = path;
}
