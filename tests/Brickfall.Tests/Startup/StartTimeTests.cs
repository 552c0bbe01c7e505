using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Brickfall.Ads;
using Brickfall.Phone;
using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Startup;
using Brickfall.Tests.Runtime.Storage;

namespace Brickfall.Tests.Startup;

public sealed class StartTimeTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2026, 12, 11, 9, 0, 0, TimeSpan.Zero);
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("2026-12-11T09:00:00Z", "2026-12-11T09:00:00.0000000+00:00")]
    [InlineData("2026-12-11T09:00Z", "2026-12-11T09:00:00.0000000+00:00")]
    [InlineData("2026-12-11T09:00:00", "2026-12-11T09:00:00.0000000+00:00")]
    [InlineData("2026-12-11T11:30:00+02:00", "2026-12-11T09:30:00.0000000+00:00")]
    [InlineData("2026-12-11T09:00:00.250Z", "2026-12-11T09:00:00.2500000+00:00")]
    [InlineData("2026-12-11", "2026-12-11T00:00:00.0000000+00:00")]
    [InlineData("1970-01-01T00:00:00Z", "1970-01-01T00:00:00.0000000+00:00")]
    [InlineData("9000-12-31T23:59Z", "9000-12-31T23:59:00.0000000+00:00")]
    public void StartTimesAreReadAsUtcMoments(string value, string expected)
    {
        var moment = CommandLine.Parse(["--start-time", value]).StartTime;

        Assert.Equal(expected, moment?.ToString("O", CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData("--start-time wants an ISO-8601 moment", "--start-time", "12/11/2026 09:00")]
    [InlineData("--start-time wants an ISO-8601 moment", "--start-time", "2026-13-11T09:00:00Z")]
    [InlineData("--start-time wants an ISO-8601 moment", "--start-time", "yesterday")]
    [InlineData("--start-time must lie between 1970 and 9000", "--start-time", "1969-12-31T23:59:59Z")]
    [InlineData("--start-time must lie between 1970 and 9000", "--start-time", "1970-01-01T01:00:00+02:00")]
    [InlineData("--start-time must lie between 1970 and 9000", "--start-time", "0001-01-01T00:00:00Z")]
    [InlineData("--start-time must lie between 1970 and 9000", "--start-time", "9001-01-01")]
    [InlineData("--start-time must lie between 1970 and 9000", "--start-time", "9999-12-31T23:59:00Z")]
    public void BadStartTimesAreRejected(string reason, params string[] args)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    private sealed class ClockReader : Component
    {
        public static readonly List<(int Frame, DateTimeOffset Ads, DateTimeOffset Phone)> Seen = new();

        protected internal override void Update() =>
            Seen.Add((Engine.Current.FrameCount, AdSdk.Clock.GetUtcNow(), EmulatedPhone.Clock.GetUtcNow()));
    }

    [Fact]
    public void TheAdLayerAndThePhoneReadOneClockThatStartsThereAndMovesWithTheFrames()
    {
        ClockReader.Seen.Clear();
        var options = CommandLine.Parse(["--headless", "--frames", "120", "--services", "off", "--data-dir", _dir.Path,
            "--start-time", "2026-12-11T09:00:00Z"]);

        var code = new GameHost(options, startGame: _ => new GameObject("clock reader").AddComponent<ClockReader>()).Run();

        Assert.Equal(0, code);
        Assert.NotEmpty(ClockReader.Seen);
        foreach (var (frame, ads, phone) in ClockReader.Seen)
        {
            Assert.Equal(Start + TimeSpan.FromMilliseconds(Math.Round(frame * 1000 / 60.0)), ads);
            Assert.Equal(ads, phone);
        }
        Assert.Equal(Start + TimeSpan.FromSeconds(2), ClockReader.Seen[^1].Ads);
        Assert.Same(TimeProvider.System, AdSdk.Clock);
        Assert.Same(TimeProvider.System, EmulatedPhone.Clock);
    }

    [Fact]
    public void WithoutAStartTimeTheRunKeepsTheSystemClock()
    {
        ClockReader.Seen.Clear();
        var options = CommandLine.Parse(["--headless", "--frames", "30", "--services", "off", "--data-dir", _dir.Path]);
        var before = DateTimeOffset.UtcNow;

        new GameHost(options, startGame: _ => new GameObject("clock reader").AddComponent<ClockReader>()).Run();

        Assert.All(ClockReader.Seen, s => Assert.InRange(s.Ads, before, DateTimeOffset.UtcNow));
        Assert.Same(TimeProvider.System, AdSdk.Clock);
    }

    [Fact]
    public void AHeadlessAutoplaySessionReportsWithinTheSimulatedMinutesAfterTheStart()
    {
        const int frames = 3 * 60 * 60;
        using var game = Process.Start(new ProcessStartInfo(DotnetHost())
        {
            ArgumentList =
            {
                Path.Combine(AppContext.BaseDirectory, "Brickfall.dll"), "--headless", "--autoplay", "--seed", "8",
                "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", _dir.Path,
                "--start-time", "2026-12-11T09:00:00Z", "--services", "off",
            },
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(2)));
        Assert.Equal(0, game.ExitCode);

        // Without services every event stays in the outbox: the games' floors and losses come all through the session.
        var times = File.ReadAllLines(_dir.File("analytics.jsonl"))
            .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("time").GetDateTimeOffset())
            .Concat(Phone.Analytics.OutboxFiles.Events(Path.Combine(_dir.Path, Brickfall.Phone.Analytics.Outbox.FolderName))
                .Select(e => e.GetProperty("time").GetDateTimeOffset()))
            .ToList();
        Assert.Contains(times, t => t > Start + TimeSpan.FromSeconds(60));
        Assert.All(times, t => Assert.InRange(t, Start, Start + TimeSpan.FromSeconds(frames / 60.0)));
    }

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
