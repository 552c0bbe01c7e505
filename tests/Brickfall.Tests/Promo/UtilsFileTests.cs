/*
 * Exercises the file helpers of Utils inside a PhoneSandbox, which gives each test its own data
 * directory and a captured log. Paths may be absolute or relative to that directory, and the
 * helpers must not touch anything outside it. Writing to or resolving an outside path throws,
 * whereas asking, deleting and copying do nothing and carry on.
 */
using Brickfall.Runtime;
using Brickfall.Tests.Platform;
using Tavrik;

namespace Brickfall.Tests.Promo;

public class UtilsFileTests
{
    [Fact]
    public void A_file_is_written_found_read_and_deleted()
    {
        using var s = new PhoneSandbox();
        Assert.Equal(s.DataPath, Utils.GetDataPath());
        var path = Utils.GetDataPath() + "/cache/" + Utils.Md5Sum("http://example.com/a.png");
        Assert.False(Utils.isFileExists(path));

        Utils.CreateFile(path, [1, 2, 3]);
        // The second write is shorter than the first, so the read below shows that old content is
        // replaced, not appended to or partly overwritten.
        Utils.CreateFile(path, [9]);
        Assert.True(Utils.isFileExists(path));
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(path));
        Assert.True(s.Logged(LogLevel.Info, "CreateFile file path = " + path));
        Assert.True(s.Logged(LogLevel.Info, "CreateFile folder = " + s.DataPath + "/cache"));

        Utils.DeleteFile(path);
        Assert.False(Utils.isFileExists(path));
        // Deleting a file that is already gone must pass without an exception.
        Utils.DeleteFile(path);
    }

    [Fact]
    public void ResolveFile_logs_and_resolves_as_PrepareFile_does_but_leaves_the_folder_to_the_writer()
    {
        using var s = new PhoneSandbox();
        var path = Utils.GetDataPath() + "/later/" + Utils.Md5Sum("http://example.com/b.png");

        // ResolveFile has to be tried before PrepareFile, which creates the folder; afterwards its
        // absence could no longer be checked.
        Assert.Equal(Path.GetFullPath(path), Utils.ResolveFile(path));
        Assert.False(Directory.Exists(s.PathOf("later")));
        Assert.True(s.Logged(LogLevel.Info, "CreateFile file path = " + path));
        Assert.True(s.Logged(LogLevel.Info, "CreateFile folder = " + s.DataPath + "/later"));

        Assert.Equal(Path.GetFullPath(path), Utils.PrepareFile(path));
        Assert.True(Directory.Exists(s.PathOf("later")));
        Assert.Throws<UnauthorizedAccessException>(() => Utils.ResolveFile("../escaped.txt"));
    }

    [Fact]
    public void Relative_names_count_from_the_data_directory()
    {
        using var s = new PhoneSandbox();
        Utils.CreateFile("notes.txt", [7]);
        Assert.True(File.Exists(s.PathOf("notes.txt")));
        Assert.True(Utils.isFileExists("notes.txt"));
        Utils.CreateFolder("a/b");
        Assert.True(Directory.Exists(s.PathOf("a/b")));
    }

    /// <summary>
    /// The patterns cover a plain step up, a climb back out of a subfolder, an absolute path
    /// containing a step up, a sibling folder whose name begins with the data directory's name, and
    /// a plain outside path. The sibling would pass a check that merely compared the start of the
    /// path.
    /// </summary>
    [Theory]
    [InlineData("../escaped.txt")]
    [InlineData("cache/../../escaped.txt")]
    [InlineData("{data}/../escaped.txt")]
    [InlineData("{data}-sibling/escaped.txt")]
    [InlineData("{outside}/escaped.txt")]
    public void A_path_that_leads_out_of_the_data_directory_is_refused(string pattern)
    {
        using var s = new PhoneSandbox();
        var outsideDir = Path.GetDirectoryName(s.DataPath)!;
        // Adding the sandbox's folder name keeps files outside the sandbox apart: for a data
        // directory named d1 the target becomes escaped-d1.txt.
        var path = pattern.Replace("{data}", s.DataPath).Replace("{outside}", outsideDir)
            .Replace("escaped", "escaped-" + Path.GetFileName(s.DataPath));
        var target = Path.GetFullPath(path, s.DataPath);
        var targetDir = Path.GetDirectoryName(target)!;
        // Records whether the folder was there already, so the clean-up removes only one this test
        // made. Creating it rules out a missing folder as the cause of the failed write.
        var madeDir = !Directory.Exists(targetDir);
        Directory.CreateDirectory(targetDir);

        Assert.Throws<UnauthorizedAccessException>(() => Utils.CreateFile(path, [1]));
        Assert.False(File.Exists(target));

        // Written directly, around Utils, so that the checks below face a file that really exists
        // and must still be reported as absent, left in place and not copied.
        File.WriteAllBytes(target, [1]);
        try
        {
            Assert.False(Utils.isFileExists(path));
            Utils.DeleteFile(path);
            Assert.True(File.Exists(target));
            Utils.CopyFile(path, "copy.txt");
            Assert.False(File.Exists(s.PathOf("copy.txt")));
            Assert.True(s.Logged(LogLevel.Error, "refused a path outside the data directory"));
        }
        finally
        {
            File.Delete(target);
            if (madeDir) Directory.Delete(targetDir);
        }
    }

    [Fact]
    public void CopyFile_keeps_an_existing_target()
    {
        using var s = new PhoneSandbox();
        Utils.CreateFile(s.PathOf("from"), [1]);
        Utils.CopyFile(s.PathOf("from"), s.PathOf("to"));
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(s.PathOf("to")));

        // Changing the source makes a second copy detectable: the target still holding 1 shows it
        // was kept.
        Utils.CreateFile(s.PathOf("from"), [2]);
        Utils.CopyFile(s.PathOf("from"), s.PathOf("to"));
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(s.PathOf("to")));
        Assert.True(s.Logged(LogLevel.Warning, "CopyFile failed"));
    }
}
