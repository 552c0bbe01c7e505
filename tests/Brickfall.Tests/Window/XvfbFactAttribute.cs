namespace Brickfall.Tests.Window;

/// <summary>A test that needs a private X server: reported as skipped, with the reason, where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (PrivateXServer.FindXvfb() is null) Skip = "Xvfb is not on PATH, so the window cannot be tested here (install the xvfb package).";
    }
}

/// <summary>A table of cases that need a private X server: skipped, with the reason, where Xvfb is not installed.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (PrivateXServer.FindXvfb() is null) Skip = "Xvfb is not on PATH, so the window cannot be tested here (install the xvfb package).";
    }
}

/// <summary>A test that presses keys on a private X server: skipped, with the reason, without Xvfb or the XTest library.</summary>
public sealed class XTestTheoryAttribute : TheoryAttribute
{
    public XTestTheoryAttribute()
    {
        if (PrivateXServer.FindXvfb() is null) Skip = "Xvfb is not on PATH, so the window cannot be tested here (install the xvfb package).";
        else if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libXtst.so.6", out _)) Skip = "libXtst.so.6 is missing, so no keys can be pressed on the X server (install the libxtst6 package).";
    }
}
