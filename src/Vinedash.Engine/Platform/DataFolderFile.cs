namespace Vinedash.Engine;

/// <summary>
/// A file of the data folder whose full path is made once for each folder: files read every frame (preferences,
/// settings) must not build a new path string on every read.
/// </summary>
internal sealed class DataFolderFile
{
    private sealed record Made(string Dir, string Path);

    private readonly string _name;
    private Made _made;

    public DataFolderFile(string name) => _name = name;

    /// <summary>The file's full path in the current data folder.</summary>
    public string Path
    {
        get
        {
            var dir = Application.PersistentDataPath;
            var made = _made;
            if (made is null || !ReferenceEquals(made.Dir, dir)) _made = made = new Made(dir, System.IO.Path.Combine(dir, _name));
            return made.Path;
        }
    }
}
