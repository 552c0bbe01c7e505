/*
 * Starts a separate writer process on one shared folder, kills it after a random delay and
 * compares the file with the last save the writer reported, for 30 rounds. RunAndKill returns the
 * counter the writer started from and the last one it printed; CounterOnDisk reads the counter
 * left in prefs.json. Each round starts from what the round before left behind, so onDisk and
 * tempLeft are carried over. After the last round a PreferencesStore opens the folder and must
 * agree with the file or with a newer temp file.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Brickfall.Runtime;
using Xunit.Abstractions;

namespace Brickfall.Tests.Runtime.Storage;

/// <summary>Kills a process that saves in a tight loop at random moments and checks what it leaves on disk.</summary>
public sealed class PrefsKillTest(ITestOutputHelper output) : IDisposable
{
    private const int Rounds = 30;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void KilledWriterAlwaysLeavesTheLastCompletedOrTheInFlightSave()
    {
        // The seed is printed so that the same delays can be used again; where in a save the kill
        // lands still depends on timing.
        int seed = Environment.TickCount;
        var random = new Random(seed);
        output.WriteLine($"seed {seed}");
        int onDisk = 0;
        int totalSaves = 0;
        int inFlightKept = 0;
        int tempLeftovers = 0;

        bool tempLeft = false;
        for (int round = 1; round <= Rounds; round++)
        {
            // Gives 2 to 59 ms, as the upper bound is exclusive.
            int delayMs = random.Next(2, 60);
            var (started, lastReported, stderr) = RunAndKill(delayMs);

            // A kill between a complete temp file and its rename leaves the newer save in the temp file; opening the store
            // takes it from there.
            bool recoveredInFlight = tempLeft && started == onDisk + 1;
            // If the file held 10 and a temp file was left, the writer may start from 10 or 11.
            // Without a temp file only 10 is right.
            Assert.True(started == onDisk || recoveredInFlight, $"round {round}: writer started from {started}, file held {onDisk}. {stderr}");
            int found = CounterOnDisk(round);
            // The writer can be killed after a save has reached the file but before it is
            // reported. With 25 as the last report, the file may hold 25 or 26; 24 would be a lost
            // save.
            Assert.True(
                found == lastReported || found == lastReported + 1,
                $"round {round} (kill after {delayMs} ms): last completed save {lastReported}, file holds {found}");
            // A kill must not leave a main file that the next opening finds damaged and sets
            // aside.
            Assert.Empty(Directory.GetFiles(_dir.Path, "prefs.json.corrupt-*"));

            totalSaves += lastReported - started;
            inFlightKept += found == lastReported + 1 ? 1 : 0;
            // Looked up after the kill and before the next writer opens the folder, since opening
            // a store clears the temp file away.
            tempLeft = File.Exists(_dir.File("prefs.json.tmp"));
            tempLeftovers += tempLeft ? 1 : 0;
            onDisk = found;
        }

        // Opening through the store must agree with the raw file, or take the newer complete save the last kill left in
        // the temp file, and leave no temp file behind.
        using (var store = new PreferencesStore(_dir.Path))
        {
            int opened = store.GetInt("counter");
            Assert.True(opened == onDisk || (tempLeft && opened == onDisk + 1), $"store opened at {opened}, file held {onDisk}");
        }

        Assert.False(File.Exists(_dir.File("prefs.json.tmp")));
        output.WriteLine($"{Rounds} kills, {totalSaves} completed saves, in-flight save kept {inFlightKept} times, torn temp file left {tempLeftovers} times");
    }

    private (int Started, int LastReported, string Stderr) RunAndKill(int delayMs)
    {
        // Output arrives on other threads, so both collections must be thread-safe; this one can
        // also wait for the first line.
        var lines = new BlockingCollection<string>();
        var stderr = new ConcurrentQueue<string>();
        using var process = new Process
        {
            StartInfo = new ProcessStartInfo(DotnetHost())
            {
                ArgumentList = { WriterDll(), _dir.Path, "8000" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            },
        };
        process.OutputDataReceived += (_, e) =>
        {
            // A null Data marks the end of the stream and is not a line.
            if (e.Data is not null)
            {
                lines.Add(e.Data);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                stderr.Enqueue(e.Data);
            }
        };

        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // The delay is counted from the writer's first line, so the time the process takes to
            // start does not use it up.
            Assert.True(lines.TryTake(out string? first, StartTimeout), "writer did not start: " + string.Join('\n', stderr));
            Assert.StartsWith("started ", first);
            int started = int.Parse(first["started ".Length..], CultureInfo.InvariantCulture);

            Thread.Sleep(delayMs);
            process.Kill();
            process.WaitForExit(); // also waits for the redirected output to be drained

            // A save that failed for another reason would make the counters meaningless, so such a
            // line on stderr fails the round.
            Assert.False(stderr.Any(l => l.Contains("failed", StringComparison.Ordinal)), string.Join('\n', stderr));
            int last = started;
            // Goes through what is in the collection now and does not wait for more. The first
            // line has been taken out already, so only counters are left, and the last one wins;
            // with none, the result is the starting value.
            foreach (string line in lines)
            {
                last = int.Parse(line, CultureInfo.InvariantCulture);
            }

            return (started, last, string.Join('\n', stderr));
        }
        finally
        {
            // Reached with the writer still running when a check above throws; left alone, it
            // would go on writing to the folder.
            if (!process.HasExited)
            {
                process.Kill();
            }
        }
    }

    private int CounterOnDisk(int round)
    {
        string path = _dir.File("prefs.json");
        if (!File.Exists(path))
        {
            // No file counts as 0, the value onDisk has before the first round. It passes only if
            // at most the first save was under way.
            return 0;
        }

        var entries = PrefsFileReader.Read(path).ToDictionary(e => e.Key, e => e.Value);
        int counter = int.Parse(entries["counter"], CultureInfo.InvariantCulture);
        // The payload repeats the counter, so a file that mixes records of two saves is caught
        // even when it is valid JSON.
        using var payload = JsonDocument.Parse(entries["payload"]);
        Assert.True(
            payload.RootElement.GetProperty("counter").GetInt32() == counter,
            $"round {round}: counter {counter} saved with the payload of another save");
        return counter;
    }

    /// <summary>
    /// An unset or empty variable falls back to "dotnet", which is then looked up on the path.
    /// </summary>
    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>The writer is built beside this project: tests/Brickfall.PrefsWriter/bin/&lt;config&gt;/&lt;tfm&gt;/.</summary>
    private static string WriterDll()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
        string tfm = output.Name;
        string configuration = output.Parent!.Name;
        // Goes up from the target framework folder through the configuration, bin and project
        // folders to tests. The writer must therefore be built with the same configuration and
        // framework as these tests.
        string testsFolder = output.Parent.Parent!.Parent!.Parent!.FullName;
        string dll = Path.Combine(testsFolder, "Brickfall.PrefsWriter", "bin", configuration, tfm, "Brickfall.PrefsWriter.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing; build Brickfall.slnx first");
        return dll;
    }
}
