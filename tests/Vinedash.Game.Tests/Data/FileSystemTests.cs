/*
 * Exercises the file helper on paths, reads, writes, copies and deletions. Relative paths resolve
 * under the cache folder, while calls that skip this step take absolute paths inside the test's
 * own folder. Ordinary failures are expected back as results, but a refused path raises from the
 * resolver and from ReadFile.
 */
using Lodestar.Sys;
using Vinedash.Engine;

namespace Vinedash.Game.Tests.Data;

public class FileSystemTests : DataTestFolder
{
    /// <summary>
    /// A leading slash or backslash and an "Assets/" prefix are dropped, so "/Assets/Data/a.txt"
    /// becomes "Data/a.txt" under the cache folder.
    /// </summary>
    [Theory]
    [InlineData("/Assets/Data/a.txt", "Data/a.txt")]
    [InlineData("\\x/y.bin", "x/y.bin")]
    [InlineData("plain.txt", "plain.txt")]
    public void ResolvePathJoinsTheCacheFolder(string path, string rest)
        => Assert.Equal(Application.TemporaryCachePath + "/" + rest, FileSystem.ResolvePath(path));

    /// <summary>
    /// In "Data/../../outside.txt" the first ".." only cancels Data and the second leaves the
    /// folder. "Assets/../outside.txt" is refused too, though its ".." seems to cancel a folder,
    /// because the Assets prefix does not count as one.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt", "climbs out")]
    [InlineData("Data/../../outside.txt", "climbs out")]
    [InlineData("Data\\..\\..\\outside.txt", "climbs out")]
    [InlineData("Assets/../outside.txt", "climbs out")]
    [InlineData("//tmp/outside.txt", "absolute")]
    [InlineData("C:/outside.txt", "drive or scheme")]
    [InlineData("C:\\outside.txt", "drive or scheme")]
    [InlineData("file:///tmp/outside.txt", "drive or scheme")]
    public void PathsLeavingTheCacheFolderAreRefusedAndNoFileIsTouched(string path, string why)
    {
        var e = Assert.Throws<ArgumentException>(() => FileSystem.ResolvePath(path));
        Assert.Contains($"'{path}' is refused: it", e.Message);
        Assert.Contains(why, e.Message);
        // This is where "../outside.txt" would land if it were followed: beside the cache folder.
        string outside = Path.Combine(Path.GetDirectoryName(Application.TemporaryCachePath)!, "outside.txt");
        // The two writes turn the refusal into false, while ReadFile lets the exception through.
        Assert.False(FileSystem.WriteFile(path, "x", false, false));
        Assert.False(FileSystem.WriteBytes(path, new byte[] { 1 }, false, false));
        Assert.Throws<ArgumentException>(() => FileSystem.ReadFile(path, false));
        Assert.False(File.Exists(outside));
    }

    [Fact]
    public void ReadsReportResultsInsteadOfRaising()
    {
        // A missing file gives empty text, not null, whereas the byte response further down has
        // null bytes.
        ReadResponse missing = FileSystem.ReadFile("nope.txt", false);
        Assert.False(missing.success);
        Assert.False(missing.fileExists);
        Assert.Equal("", missing.data);
        Assert.Equal("\nsuccess: False\nfileExists: False\nfile data:\n", missing.ToString());

        ReadBytesResponse noBytes = FileSystem.ReadBytes("nope.bin");
        Assert.Null(noBytes.bytes);
        Assert.EndsWith("\nbytes:\nnull", noBytes.ToString());

        // The folders deep/er do not exist yet, so the write must create them. The accented letter
        // checks that the encoding survives a round trip.
        Assert.True(FileSystem.WriteFile("deep/er/t.txt", "héllo", false, false));
        ReadResponse read = FileSystem.ReadFile("deep/er/t.txt", false);
        Assert.True(read.success && read.fileExists);
        Assert.Equal("héllo", read.data);

        Assert.True(FileSystem.WriteBytes("b/x.bin", new byte[] { 1, 255 }, true, false));
        Assert.Equal(new byte[] { 1, 255 }, FileSystem.ReadBytes("b/x.bin").bytes);
        Assert.Equal("\nsuccess: True\nfileExists: True\nfile data:\n\nbytes:\n01-FF", FileSystem.ReadBytes("b/x.bin").ToString());

        // A null result must print as "null" and not fail on formatting.
        var json = new ReadJSONResponse<int?>(true, true, "{}", null);
        Assert.EndsWith("\nmakeData:\nnull", json.ToString());
    }

    [Fact]
    public void CopyDeleteAndFolders()
    {
        string abs = Path.Combine(Root, "src.txt");
        File.WriteAllText(abs, "x");
        FileSystem.CopyFile(abs, Path.Combine(Root, "c", "d", "dst.txt"), skipPathResolve: true);
        Assert.Equal("x", File.ReadAllText(Path.Combine(Root, "c", "d", "dst.txt")));

        // The path is treated as a file path: the folder made is its parent, e.
        FileSystem.CreateDirectory(Path.Combine(Root, "e", "f.txt"), true);
        Assert.True(FileSystem.DirectoryExists(Path.Combine(Root, "e"), true));

        Assert.True(FileSystem.DeleteFile(abs, true));
        // Deleting again returns false because nothing is left to delete; the same holds for
        // folders below.
        Assert.False(FileSystem.DeleteFile(abs, true));
        Assert.True(FileSystem.DeleteDirectory(Path.Combine(Root, "c"), true));
        Assert.False(FileSystem.DeleteDirectory(Path.Combine(Root, "c"), true));
        Assert.Equal("f", FileSystem.GetFileName("a/f.txt", false));
        Assert.Equal("f.txt", FileSystem.GetFileName("a/f.txt", true));
    }

    [Fact]
    public void WriteFailureReturnsFalse()
    {
        // A folder already holding the name taken.txt.tmp makes the write fail, since the text
        // goes to that temporary name first.
        Directory.CreateDirectory(Path.Combine(Root, "taken.txt.tmp"));
        Assert.False(FileSystem.WriteFile(Path.Combine(Root, "taken.txt"), "x", false, true));
    }
}
