using System.Runtime.InteropServices;

namespace Brickfall.Window;

/// <summary>
/// On Windows the game is a windowed program, so started from Explorer it opens no console. Started from a terminal,
/// it writes its lines (--version, --help, the console's address, a headless summary) into that terminal.
/// </summary>
public static class WindowsConsole
{
    private const int StdOutputHandle = -11;
    private const int AttachParentProcess = -1;

    /// <summary>Joins the console of the program that started the game, unless its output already goes somewhere.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // A redirected output (a pipe, a file) is already there; only a missing one means "no console".
        if (GetStdHandle(StdOutputHandle) != IntPtr.Zero) return;
        AttachConsole(AttachParentProcess);
    }

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code for two plain calls
    [DllImport("kernel32.dll")]
    private static extern IntPtr GetStdHandle(int handle);

    [DllImport("kernel32.dll")]
    private static extern bool AttachConsole(int processId);
#pragma warning restore SYSLIB1054
}
