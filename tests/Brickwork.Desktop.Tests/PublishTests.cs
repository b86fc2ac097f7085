namespace Brickwork.Desktop.Tests;

/// <summary>The Linux install: published as README's "Install" says (the native form, and the ReadyToRun one kept beside it), then run from its own folder.</summary>
public sealed class PublishTests
{
    // The source is copied first, so that publishing builds nothing over the assemblies the other
    // tests are running from.
    private static readonly string[] SourceFolders = ["src", "content", "packaging", "build"];

    /// <summary>
    /// Takes the files lying directly in the root and the listed folders only. A listed folder that
    /// does not exist is skipped, so its absence shows up later as a failed publish or a missing
    /// shipped file.
    /// </summary>
    private static void CopySource(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in SourceFolders)
        {
            var src = Path.Combine(from, folder);
            if (Directory.Exists(src)) CopyTree(src, Path.Combine(to, folder));
        }
    }

    /// <summary>
    /// Copies without overwriting, so the target must be new: an existing file of the same name
    /// throws.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from))
        {
            var name = Path.GetFileName(dir);
            // Build output is left out at any depth, so the publish compiles from source and does
            // not pick up earlier results.
            if (name is "bin" or "obj") continue;
            CopyTree(dir, Path.Combine(to, name));
        }
    }

    [LinuxTheory]
    [InlineData("linux-x64", true)]
    [InlineData("linux-x64-r2r", false)]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_linux_publish_is_one_folder_that_runs_from_where_it_was_copied(string profile, bool native)
    {
        var work = Directory.CreateTempSubdirectory("brickwork-publish-").FullName;
        try
        {
            var source = Path.Combine(work, "source");
            Directory.CreateDirectory(source);
            CopySource(PackagingTests.RepositoryRoot(), source);
            var output = Path.Combine(work, "brickwork");
            var (code, err) = ChildRun.Start("dotnet",
                ["publish", Path.Combine(source, "src", "Brickwork.Desktop"), "-c", "Release", "-p:PublishProfile=" + profile, "-p:PublishDir=" + output + "/", "-nologo"],
                timeoutMs: 600000);
            Assert.True(code == 0, "dotnet publish failed:\n" + err);

            foreach (var shipped in new[] { "brickwork", "libraylib.so", "brickwork.json", "brickwork.desktop", "brickwork.png",
                                            "content/levels.json", "content/fonts/WenQuanYiMicroHei-Subset.ttf", "content/fonts/LICENSE-Apache-2.0.txt" })
                Assert.True(File.Exists(Path.Combine(output, shipped)), $"{shipped} is not in the published folder");
            if (native)
            {
                // One native executable: no runtime, no assemblies, no debugger's files in the download.
                Assert.Empty(Directory.GetFiles(output, "*.dll"));
                Assert.Empty(Directory.GetFiles(output, "*.pdb"));
                Assert.Empty(Directory.GetFiles(output, "*.dbg"));
                Assert.False(File.Exists(Path.Combine(output, "libcoreclr.so")), "the native publish carries the .NET runtime");
            }
            else
            {
                Assert.True(File.Exists(Path.Combine(output, "libcoreclr.so")), "the ReadyToRun publish lacks its .NET runtime");
            }
            Assert.True(File.GetUnixFileMode(Path.Combine(output, "brickwork")).HasFlag(UnixFileMode.UserExecute));
            Assert.Empty(Directory.GetDirectories(output, "de")); // no translated messages: the game speaks English
            Assert.False(File.Exists(Path.Combine(output, "brickwork.runtimeconfig.json")) && File.ReadAllText(Path.Combine(output, "brickwork.runtimeconfig.json")).Contains("\"framework\"", StringComparison.Ordinal),
                "the publish depends on an installed .NET runtime");

            // Run as README says: the folder copied somewhere, started through a link on the PATH.
            var installed = Path.Combine(work, "opt", "brickwork");
            Directory.CreateDirectory(Path.GetDirectoryName(installed)!);
            Directory.Move(output, installed);
            var bin = Path.Combine(work, "bin");
            Directory.CreateDirectory(bin);
            File.CreateSymbolicLink(Path.Combine(bin, "brickwork"), Path.Combine(installed, "brickwork"));
            var data = Path.Combine(work, "data");
            (code, err) = ChildRun.Start(Path.Combine(bin, "brickwork"), ["--headless", "--data-dir", data, "--max-frames", "120"], workingDirectory: work);
            Assert.True(code == 0, err);
            // The levels were found beside the real executable, not beside the link: the first one opened.
            Assert.Contains("\"NumLevel\": 1", File.ReadAllText(Path.Combine(data, "settings.json")));

            (code, err) = ChildRun.Start(Path.Combine(bin, "brickwork"), ["--version"], workingDirectory: work);
            Assert.True(code == 0, err);
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }
}

/// <summary>A table of tests of the Linux build, skipped (saying so) on any other system.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the Linux publish profiles and their native libraries are tested on Linux only";
    }
}

/// <summary>A test of the Linux build, skipped (saying so) on any other system.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the Linux publish profile and its native libraries are tested on Linux only";
    }
}
