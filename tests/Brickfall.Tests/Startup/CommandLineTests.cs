/*
 * Checks the game's command line: reading options, defaults, rejected lines, and the usage text.
 * Parse either returns a complete set of options or throws a CommandLineException whose message
 * gives the reason. The usage tests compare the text with the option table and with values the
 * game uses, so that the help cannot drift away from them.
 */
using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Startup;

namespace Brickfall.Tests.Startup;

public sealed class CommandLineTests
{
    [Fact]
    public void EveryOptionIsReadInBothSpacedAndInlineForm()
    {
        // Mixes a value in the next argument with one after an equals sign. The seed shows that a
        // negative number works inline, and the run tag that a space inside one argument is kept.
        var o = CommandLine.Parse(["--data-dir", "/tmp/d", "--profile=desktop", "--frames", "40", "--seed=-3", "--screenshot", "s.png", "--at-frame", "30", "--run-tag=seed-1 players-200"]);

        Assert.Equal("/tmp/d", o.DataDirectory);
        Assert.Equal(AppPlatform.Desktop, o.Profile);
        Assert.False(o.Headless);
        Assert.Equal(40, o.Frames);
        Assert.Equal(-3, o.Seed);
        Assert.Equal("s.png", o.ScreenshotPath);
        Assert.Equal(30, o.ScreenshotFrame);
        Assert.Equal("seed-1 players-200", o.RunTag);
    }

    [Fact]
    public void DefaultsAreThePhoneProfileInAWindowWithoutLimits()
    {
        var o = CommandLine.Parse([]);

        Assert.Equal(AppPlatform.Phone, o.Profile);
        Assert.False(o.Headless);
        // Null means not given, which differs from a number: no frame limit and no fixed seed.
        Assert.Null(o.Frames);
        Assert.Null(o.Seed);
        Assert.Null(o.DataDirectory);
    }

    /// <summary>
    /// The first string is part of the expected message and the rest is the command line. Some rows
    /// are wrong only in combination: a screenshot needs a window, and with 20 frames the run would
    /// end before frame 30 is reached.
    /// </summary>
    [Theory]
    [InlineData("unknown argument '--fast'", "--fast")]
    [InlineData("unknown argument 'extra'", "--headless", "extra")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames wants a number of at least 1", "--frames", "0")]
    [InlineData("--profile wants phone or desktop", "--profile", "tablet")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--at-frame needs --screenshot", "--at-frame", "3")]
    [InlineData("--screenshot needs the window", "--headless", "--screenshot", "a.png")]
    [InlineData("--run-tag wants at most 100 characters", "--run-tag", "0123456789012345678901234567890123456789012345678901234567890123456789012345678901234567890123456789x")]
    [InlineData("stops before the screenshot frame 30", "--screenshot", "a.png", "--at-frame", "30", "--frames", "20")]
    public void UnrunnableCommandLinesAreRejectedWithAReason(string reason, params string[] args)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void UsageListsEveryOptionOfTheTable()
    {
        var usage = CommandLine.Usage();
        // Goes through the table itself, so an option added there is covered without a change to
        // this test.
        foreach (var option in CommandLine.Options)
        {
            Assert.Contains(option.Name, usage);
            Assert.Contains(option.Description, usage);
        }
    }

    [Fact]
    public void UsageSaysWhereTheDefaultDataFolderIsAndWhatEachProfileChanges()
    {
        var usage = CommandLine.Usage();
        Assert.Contains(Brickfall.Runtime.Application.DefaultDataPath(), usage);
        // The leading spaces and the padding are part of the check, so the profile must stand as
        // an entry in its column and not merely be mentioned in a sentence.
        Assert.Contains("  phone    ", usage);
        Assert.Contains("  desktop  ", usage);
        Assert.Contains("back key", usage);
    }

    [Fact]
    public void Version_is_answered_whatever_else_the_line_holds_and_the_help_lists_the_keys()
    {
        // The version flag comes last, after other arguments, and is still honoured without an
        // exception.
        Assert.True(CommandLine.Parse(["--turns", "3", "--version"]).ShowVersion);
        // The pattern has no end anchor, so text may follow the three numbers.
        Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.Text);

        var usage = CommandLine.Usage();
        // The two spaces before and the one after tie each key to its own entry in the list.
        foreach (var key in new[] { "Escape", "F11, Alt+Enter", "F12" }) Assert.Contains($"  {key} ", usage);
        // Both folder forms must appear whichever system the test runs on, so the help text cannot
        // list only the current one.
        Assert.Contains(".local/share/com.brickfall.game", usage);
        Assert.Contains("%LOCALAPPDATA%", usage);
    }
}
