namespace Brickwork.Desktop.Tests;

/// <summary>
/// Where the configuration comes from, in the order the README gives: brickwork.json beside the
/// executable, the data folder's, <c>--config</c>, BRICKWORK_ variables, <c>--set</c>; the last wins.
/// </summary>
public sealed class ConfigurationOrderTests
{
    // Read by nothing but this test, so the variable set here meets no other test's run.
    private const string Key = "OrderProbe:Winner";
    private const string Variable = "BRICKWORK_OrderProbe__Winner";
    private static readonly string[] Sources = ["exe", "data", "config", "env", "set"];

    // Each row sets the key in the sources named, to the source's own name.
    [Theory]
    [InlineData("exe", "exe")]
    [InlineData("exe data", "data")]
    [InlineData("exe data config", "config")]
    [InlineData("data config", "config")]
    [InlineData("exe data config env", "env")]
    [InlineData("config env", "env")]
    [InlineData("exe data config env set", "set")]
    [InlineData("data set", "set")]
    [InlineData("exe config", "config")]
    public void The_same_key_in_several_sources_takes_the_value_of_the_last(string present, string winner)
    {
        using var exe = new TempFolder();
        using var data = new TempFolder();
        var options = new LaunchOptions();
        var given = present.Split(' ');
        foreach (var source in Sources)
        {
            if (!given.Contains(source)) continue;
            var file = "{ \"OrderProbe\": { \"Winner\": \"" + source + "\" } }";
            switch (source)
            {
                case "exe": File.WriteAllText(exe.File(Configuration.FileName), file); break;
                case "data": File.WriteAllText(data.File(Configuration.FileName), file); break;
                case "config":
                    options.ConfigFile = data.File("extra.json");
                    File.WriteAllText(options.ConfigFile, file);
                    break;
                case "set": options.Settings.Add(new(Key, source)); break;
            }
        }
        Environment.SetEnvironmentVariable(Variable, given.Contains("env") ? "env" : null);
        try
        {
            Assert.Equal(winner, Configuration.Build(data.Path, options, exe.Path)[Key]);
        }
        finally
        {
            Environment.SetEnvironmentVariable(Variable, null);
        }
    }
}
