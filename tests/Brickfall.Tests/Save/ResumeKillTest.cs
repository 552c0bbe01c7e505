/*
 * Starts the built game as a separate process on a data directory seeded with a large board,
 * watches the preferences file for replacements, and kills the process once a save holds a
 * different number of rows. The file is then read again, both raw and through PreferencesStore,
 * and the smallest row count seen must equal the seeded one.
 */
using System.Diagnostics;
using System.Text.Json;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.Tests.Runtime.Storage;
using Xunit.Abstractions;

namespace Brickfall.Tests.Save;

/// <summary>Runs the real game on a saved board and kills it the moment its save file holds another board.</summary>
public sealed class ResumeKillTest(ITestOutputHelper output) : IDisposable
{
    private const int SavedRows = 1500;
    private static readonly TimeSpan Watch = TimeSpan.FromSeconds(4);
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void KilledAtTheFirstSaveOfAnotherBoardAfterAResumeNoRowIsLost()
    {
        var prefs = _dir.File(PreferencesStore.FileName);
        File.WriteAllText(prefs, JsonSerializer.Serialize(new Dictionary<string, string>
        {
            [DataUser.DataUserSaveName] = SavedBoard.Record(emptyRows: SavedRows - 5, brickRows: 5),
        }));
        // Holds the write time last seen; the loop moves it forward at each change, so one
        // replacement is counted once.
        var original = File.GetLastWriteTimeUtc(prefs);

        using var game = Process.Start(new ProcessStartInfo(DotnetHost())
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Brickfall.dll"), "--headless", "--autoplay", "--seed", "3", "--data-dir", _dir.Path },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        var fewest = SavedRows;
        var changes = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            while (clock.Elapsed < Watch && !game.HasExited)
            {
                // The loop does not sleep, which keeps the gap between a new save and the kill
                // short.
                if (File.GetLastWriteTimeUtc(prefs) == original) continue;
                original = File.GetLastWriteTimeUtc(prefs);
                changes++;
                int rows;
                try
                {
                    rows = SavedBoard.Rows(PrefsFileReader.Read(prefs));
                }
                catch (IOException)
                {
                    continue; // replaced while being read; the next look sees the new file
                }
                if (rows == SavedRows) continue;
                // The first save that holds another board: a shorter one is the fault, a longer one a finished turn.
                fewest = Math.Min(fewest, rows);
                game.Kill();
                break;
            }
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            // Waits until the process is gone, so nothing can replace the file during the final
            // reads.
            game.WaitForExit();
        }

        // Rows gives -1 when the record is missing, so a lost record also fails the final
        // comparison.
        fewest = Math.Min(fewest, SavedBoard.Rows(PrefsFileReader.Read(prefs)));
        using (var store = new PreferencesStore(_dir.Path))
            fewest = Math.Min(fewest, SavedBoard.Rows([new(DataUser.DataUserSaveName, store.GetString(DataUser.DataUserSaveName))]));
        output.WriteLine($"file replaced {changes} time(s) within {clock.Elapsed.TotalSeconds:F2} s; fewest rows on disk {fewest}");
        Assert.Equal(SavedRows, fewest);
    }

    /// <summary>
    /// Falls back to "dotnet" on the search path when the variable is unset or empty.
    /// </summary>
    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
