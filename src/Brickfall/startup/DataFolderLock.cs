namespace Brickfall.Startup;

/// <summary>
/// One game per data folder: "game.lock" in it, held open without sharing for the whole run. The system lets go of
/// it when the process ends, however it ends, so a lock left by a killed game never blocks the next start; a second
/// game on the same folder meanwhile would mix its saves and its event numbers with the first one's.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the folder's lock; false with a one-line reason when another game holds it or it cannot be made.</summary>
    public static bool TryTake(string dataDirectory, out DataFolderLock? taken, out string problem)
    {
        taken = null;
        problem = "";
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            // For a person who looks: which process holds it.
            file.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            file.Write(pid);
            file.Flush();
            taken = new DataFolderLock(file);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            problem = $"another game is already running on the data folder {dataDirectory}; close it first or give this one its own --data-dir";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot lock the data folder {dataDirectory}: {e.Message.ReplaceLineEndings(" ").Trim()}";
            return false;
        }
    }

    public void Dispose() => _file.Dispose();
}
