/*
 * Fills a temporary folder with files dated before or after a chosen run start and checks which
 * ones LeftoverFiles.Sweep deletes and counts. Old .part and .tmp files go, in a subfolder too,
 * while a newer .part file, the preferences temp file and a finished picture stay.
 */
using Brickfall.Runtime;

namespace Brickfall.Tests.Runtime.Storage;

public sealed class LeftoverFilesTests
{
    [Fact]
    public void Leftovers_of_writes_cut_short_before_this_run_are_removed_and_newer_ones_and_the_saves_kept()
    {
        using var data = new TempDirectory();
        var runStarted = DateTime.UtcNow;
        string Make(string relative, bool old)
        {
            var path = Path.Combine(data.Path, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, []);
            File.SetLastWriteTimeUtc(path, old ? runStarted.AddMinutes(-5) : runStarted.AddSeconds(5));
            return path;
        }
        var stalePart = Make("0123abcd.part", old: true);
        var staleTmp = Make("pending_alarms.json.tmp", old: true);
        var staleCreative = Make(Path.Combine("ad-creatives", "ffee.png.part"), old: true);
        var fresh = Make("4567.part", old: false);
        // Old enough to go by its date, but it may hold a complete save newer than the main file,
        // which PreferencesStore takes over when it opens.
        var prefsTemp = Make(PreferencesStore.FileName + ".tmp", old: true);
        var picture = Make("0123abcd", old: true);

        var removed = LeftoverFiles.Sweep(data.Path, runStarted);

        Assert.Equal(3, removed);
        Assert.All([stalePart, staleTmp, staleCreative], p => Assert.False(File.Exists(p), p));
        Assert.All([fresh, prefsTemp, picture], p => Assert.True(File.Exists(p), p));
    }
}
