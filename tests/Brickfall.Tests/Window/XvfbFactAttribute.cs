namespace Brickfall.Tests.Window;

/// <summary>A test that needs a private X server: reported as skipped, with the reason, where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (PrivateXServer.FindXvfb() is null) Skip = "Xvfb is not on PATH, so the window cannot be tested here (install the xvfb package).";
    }
}
