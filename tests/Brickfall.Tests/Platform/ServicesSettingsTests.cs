/*
 * Checks where the address of the services comes from, which endpoints are built from it, and how
 * bad addresses are handled on the command line and in the settings file. The settings live in
 * static state, an environment variable and a file in the data directory. The constructor
 * therefore points the data path at a temporary directory before each test, and Dispose restores
 * what was changed.
 */
using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Startup;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Platform;

/// <summary>
/// Tests in one collection do not run in parallel with each other, which matters because the
/// environment variable and the static settings belong to the whole process.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class ServicesSettingsTests : IDisposable
{
    private readonly TestRun _run = new("ServicesSettingsTests");
    private readonly TempDirectory _data = new();
    /// <summary>
    /// Saved before a test overwrites it. A null means the variable was not set, and writing null
    /// back removes it again.
    /// </summary>
    private readonly string? _environment = Environment.GetEnvironmentVariable(ServicesSettings.EnvironmentVariable);

    public ServicesSettingsTests()
    {
        Application.PersistentDataPath = _data.Path;
        // Reloading after the path change drops settings held from the previous directory.
        SettingsFile.Reload();
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(ServicesSettings.EnvironmentVariable, _environment);
        ServicesSettings.Use(ServicesSettings.Off, ServicesSettings.Off);
        // The path must be back at its default before the reload, or the settings would be read
        // from the temporary directory that is about to be deleted.
        Application.PersistentDataPath = Application.DefaultDataPath();
        SettingsFile.Reload();
        _data.Dispose();
        _run.Dispose();
    }

    /// <summary>
    /// Each row gives the command line, environment and file values, then the expected address and
    /// source. A value of off counts as an answer, so on the command line it beats the URLs below
    /// it. With nothing set anywhere, the address is null and the source is embedded.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:9001", "http://127.0.0.1:9002", "http://127.0.0.1:9003", "http://127.0.0.1:9001", "command line")]
    [InlineData("off", "http://127.0.0.1:9002", "http://127.0.0.1:9003", "off", "command line")]
    [InlineData(null, "http://127.0.0.1:9002", "http://127.0.0.1:9003", "http://127.0.0.1:9002", "environment")]
    [InlineData(null, "", "http://127.0.0.1:9003", "http://127.0.0.1:9003", "settings file")]
    [InlineData(null, null, "off", "off", "settings file")]
    [InlineData(null, null, null, null, "embedded")]
    public void The_command_line_wins_over_the_environment_which_wins_over_the_settings_file(
        string? commandLine, string? environment, string? file, string? expected, string source)
    {
        Environment.SetEnvironmentVariable(ServicesSettings.EnvironmentVariable, environment);
        if (file is not null) File.WriteAllText(Path.Combine(_data.Path, SettingsFile.FileName), $"{{\"{ServicesSettings.SettingsKey}\":\"{file}\"}}");

        Assert.Equal((expected, source), ServicesSettings.Resolve(commandLine));
    }

    [Fact]
    public void Every_endpoint_derives_from_the_one_base_url_and_off_leaves_them_empty()
    {
        // The base ends in a slash, and the expected endpoints show that it is not doubled.
        ServicesSettings.Use("http://127.0.0.1:9005/", "test");

        Assert.Equal("http://127.0.0.1:9005/watch/cat.php", ServicesSettings.GateUrl);
        Assert.Equal("http://127.0.0.1:9005/remote_config/conf/normal.conf", ServicesSettings.CatalogueUrl);
        Assert.Equal("http://127.0.0.1:9005/remote_config/icon/", ServicesSettings.IconFolderUrl);
        Assert.Equal("http://127.0.0.1:9005/remote_config/pic/", ServicesSettings.PictureFolderUrl);
        Assert.Equal("http://127.0.0.1:9005/remote_config/params.json", ServicesSettings.OnlineParametersUrl);
        Assert.Equal("http://127.0.0.1:9005/ads/", ServicesSettings.AdsUrl);

        ServicesSettings.Use("off", "command line");
        Assert.Equal("", ServicesSettings.GateUrl);
        Assert.Equal("", ServicesSettings.AdsUrl);
        // The source given was command line, but turning the services off replaces it with off.
        Assert.Equal("off", ServicesSettings.Source);
    }

    [Fact]
    public void A_bad_address_from_the_settings_file_turns_the_services_off_with_a_warning()
    {
        File.WriteAllText(Path.Combine(_data.Path, SettingsFile.FileName), $"{{\"{ServicesSettings.SettingsKey}\":\"ftp://example.invalid\"}}");
        var warnings = new List<string>();
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Warning) warnings.Add(line); }
        Debug.MessageLogged += OnLog;
        try
        {
            // Null means no command-line value, so the address comes from the file. A bad one
            // there only logs a warning and leaves the base URL empty, while the same scheme on
            // the command line throws.
            using var services = EmbeddedServices.Start(null);
            Assert.Equal("", ServicesSettings.BaseUrl);
        }
        finally
        {
            // The event is static, so the handler must be removed even when an assertion fails, or
            // it would keep collecting lines from later tests.
            Debug.MessageLogged -= OnLog;
        }
        Assert.Single(warnings, w => w.Contains("ftp://example.invalid", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("off")]
    [InlineData("http://127.0.0.1:8080")]
    [InlineData("https://services.example.com/brickfall")]
    public void The_services_option_takes_a_url_or_off(string value)
    {
        Assert.Equal(value, CommandLine.Parse(["--services", value]).Services);
    }

    /// <summary>
    /// The first value has no scheme and the second has one other than http or https.
    /// </summary>
    [Theory]
    [InlineData("nowhere")]
    [InlineData("ftp://127.0.0.1")]
    public void The_services_option_refuses_anything_else(string value)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--services", value]));
        Assert.Contains("--services wants an http(s) URL or off", e.Message);
    }

    [Fact]
    public void The_help_names_the_option_the_environment_variable_and_the_settings_file()
    {
        // The names come from the same constants the code uses, so renaming one without updating
        // the help fails here.
        var usage = CommandLine.Usage();
        Assert.Contains("--services URL|off", usage);
        Assert.Contains(ServicesSettings.EnvironmentVariable, usage);
        Assert.Contains(SettingsFile.FileName, usage);
    }
}
