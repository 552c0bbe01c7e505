/*
 * Runs the real install.sh through sh and checks what it writes and what it takes away. Each test
 * builds a game folder from the repository's own files with GameFolder, then calls Run, which
 * points XDG_DATA_HOME at a folder inside the same temporary directory. Entry and Icon give the
 * paths there at which the script's results are expected. xUnit makes a new instance for each test
 * case, so each one starts with its own TempDirectory.
 */
using System.Diagnostics;
using Brickfall.Tests.Runtime.Storage;

namespace Brickfall.Tests.Release;

/// <summary>The Linux build's install.sh, run against a game folder laid out as the archive has it and a private XDG data folder.</summary>
public sealed class InstallScriptTests : IDisposable
{
    private static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256, 512];
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Walks up from the test binaries until a folder holds Brickfall.slnx. Above the drive root
    /// Parent is null, which ends the loop and turns into the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Brickfall.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no Brickfall.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>A game folder with the script, the menu entry, the icons and a stand-in program.</summary>
    private string GameFolder(string name)
    {
        var root = RepositoryRoot();
        var game = Directory.CreateDirectory(Path.Combine(_dir.Path, name)).FullName;
        File.Copy(Path.Combine(root, "tools", "release", "linux", "install.sh"), Path.Combine(game, "install.sh"));
        File.Copy(Path.Combine(root, "tools", "release", "linux", "com.brickfall.game.desktop"), Path.Combine(game, "com.brickfall.game.desktop"));
        var icons = Directory.CreateDirectory(Path.Combine(game, "StreamingAssets", "Icons")).FullName;
        foreach (var size in IconSizes)
            File.Copy(Path.Combine(root, "src", "Brickfall", "StreamingAssets", "Icons", $"brickfall-{size}.png"), Path.Combine(icons, $"brickfall-{size}.png"));
        var program = Path.Combine(game, "Brickfall");
        File.WriteAllText(program, "#!/bin/sh\n");
        // WriteAllText sets no execute permission, so it is added here; SetUnixFileMode throws on
        // Windows, hence the check.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return game;
    }

    private (int Code, string Output) Run(string game, params string[] args)
    {
        var start = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each argument as it is, so folder names with spaces, quotes or $
        // need no escaping here.
        start.ArgumentList.Add(Path.Combine(game, "install.sh"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = DataHome;
        using var process = Process.Start(start)!;
        // Both pipes are drained while the script runs. Reading one to its end before the other
        // could block for good once the other's buffer was full.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "install.sh did not finish");
        return (process.ExitCode, output.Result + errors.Result);
    }

    /// <summary>
    /// Nothing in the test creates this folder, so if it exists after a run, the script made it.
    /// </summary>
    private string DataHome => Path.Combine(_dir.Path, "xdg");

    private string Entry => Path.Combine(DataHome, "applications", "com.brickfall.game.desktop");

    private string Icon(int size) => Path.Combine(DataHome, "icons", "hicolor", $"{size}x{size}", "apps", "com.brickfall.game.png");

    [Fact]
    public void Install_puts_the_entry_and_every_icon_under_the_data_home_and_uninstall_takes_them_out_again()
    {
        // The space and the ampersand are characters that shells and text substitution can treat
        // specially; the Exec line below must still hold the path unaltered between its quotes.
        var game = GameFolder("Brickfall & friends");

        var installed = Run(game);

        Assert.True(installed.Code == 0, installed.Output);
        var entry = File.ReadAllText(Entry);
        Assert.Contains($"Exec=\"{game}/Brickfall\"\n", entry);
        Assert.Contains("Icon=com.brickfall.game\n", entry);
        Assert.DoesNotContain("@EXEC@", entry);
        foreach (var size in IconSizes) Assert.True(File.Exists(Icon(size)), $"no {size} px icon");

        var removed = Run(game, "--uninstall");

        Assert.True(removed.Code == 0, removed.Output);
        Assert.False(File.Exists(Entry));
        foreach (var size in IconSizes) Assert.False(File.Exists(Icon(size)), $"the {size} px icon stayed");
        Assert.True(File.Exists(Path.Combine(game, "Brickfall")), "uninstall touched the game folder");
    }

    /// <summary>
    /// Each name holds a character with a meaning of its own in an Exec value: $, % or a double
    /// quote.
    /// </summary>
    [Theory]
    [InlineData("cost$5")]
    [InlineData("100%")]
    [InlineData("say \"hi\"")]
    public void A_folder_name_a_menu_entry_cannot_hold_is_refused_and_nothing_is_written(string name)
    {
        var game = GameFolder(name);

        var result = Run(game);

        Assert.Equal(1, result.Code);
        Assert.Contains("move the game", result.Output);
        Assert.False(Directory.Exists(DataHome));
    }
}
