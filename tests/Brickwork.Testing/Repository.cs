namespace Brickwork.Testing;

/// <summary>The checkout the tests run from.</summary>
public static class Repository
{
    /// <summary>The repository's root (the folder with the solution), found up from the tests' folder.</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brickwork.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("The repository root (Brickwork.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
