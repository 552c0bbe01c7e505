using System.Runtime.InteropServices;

namespace Brickfall.Tests.Window;

/// <summary>
/// Presses keys on an X server as a keyboard would, through the XTest extension, and reads a window's size, for tests
/// of the real window.
/// </summary>
internal sealed class XTestKeyboard : IDisposable
{
    public const ulong F11 = 0xFFC8, Return = 0xFF0D, AltLeft = 0xFFE9;

    private readonly IntPtr _display;

    private XTestKeyboard(IntPtr display) => _display = display;

    /// <summary>Opens the display; null when it or the XTest library is not there.</summary>
    public static XTestKeyboard? TryOpen(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            return connection == IntPtr.Zero ? null : new XTestKeyboard(connection);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Moves the pointer (without a window manager the keyboard goes where the pointer is).</summary>
    public void MovePointer(int x, int y)
    {
        _ = XTestFakeMotionEvent(_display, -1, x, y, 0);
        _ = XFlush(_display);
    }

    /// <summary>Holds <paramref name="held"/> down, taps <paramref name="key"/> for <paramref name="hold"/>, then lets go.</summary>
    public void Tap(ulong key, TimeSpan hold, ulong? held = null)
    {
        if (held is { } modifier) Send(modifier, true);
        Send(key, true);
        Thread.Sleep(hold);
        Send(key, false);
        if (held is { } modifierUp) Send(modifierUp, false);
    }

    private void Send(ulong keysym, bool down)
    {
        _ = XTestFakeKeyEvent(_display, XKeysymToKeycode(_display, (nuint)keysym), down ? 1 : 0, 0);
        _ = XFlush(_display);
    }

    /// <summary>The width of the top-level window called <paramref name="name"/>; null when there is none.</summary>
    public int? WindowWidth(string name)
    {
        if (XQueryTree(_display, XDefaultRootWindow(_display), out _, out _, out var children, out var count) == 0) return null;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var window = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(_display, window, out var text) == 0 || text == IntPtr.Zero) continue;
                var title = Marshal.PtrToStringUTF8(text);
                _ = XFree(text);
                if (title != name) continue;
                if (XGetGeometry(_display, window, out _, out _, out _, out var width, out _, out _, out _) != 0) return (int)width;
            }
            return null;
        }
        finally
        {
            if (children != IntPtr.Zero) _ = XFree(children);
        }
    }

    public void Dispose() => _ = XCloseDisplay(_display);

#pragma warning disable SYSLIB1054 // plain calls; LibraryImport would need unsafe code in the tests
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [DllImport("libX11.so.6")]
    private static extern int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XGetGeometry(IntPtr display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
#pragma warning restore SYSLIB1054
}
