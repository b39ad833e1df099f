namespace Vinedash.Tests;

/// <summary>The repository's assets folder, found above the test's output folder beside the solution file.</summary>
internal static class RepoAssets
{
    public static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Vinedash.sln")) && Directory.Exists(Path.Combine(dir.FullName, "assets")))
                    return Path.Combine(dir.FullName, "assets");
            throw new DirectoryNotFoundException("the repository's assets folder was not found above " + AppContext.BaseDirectory);
        }
    }
}
