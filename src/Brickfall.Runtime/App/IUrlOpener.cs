namespace Brickfall.Runtime;

/// <summary>Hands a link to the operating system.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Opens links with the desktop's default handler (xdg-open, open or the shell).</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        try
        {
            var psi = OperatingSystem.IsWindows()
                ? new System.Diagnostics.ProcessStartInfo(url) { UseShellExecute = true }
                : new System.Diagnostics.ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(url);
            System.Diagnostics.Process.Start(psi)?.Dispose();
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Could not open the link: {e.Message}");
        }
    }
}
