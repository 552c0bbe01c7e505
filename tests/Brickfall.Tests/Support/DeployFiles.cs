namespace Brickfall.Tests.Support;

/// <summary>The files of docs/deploy, found from the tests' own folder, so a test runs the layout exactly as written.</summary>
public static class DeployFiles
{
    public static string Path(string name)
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(System.IO.Path.Combine(folder.FullName, "Brickfall.slnx"))) folder = folder.Parent;
        return System.IO.Path.Combine(folder?.FullName ?? throw new DirectoryNotFoundException("no Brickfall.slnx above the tests"), "docs", "deploy", name);
    }
}
