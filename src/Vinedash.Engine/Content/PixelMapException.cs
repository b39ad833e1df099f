namespace Vinedash.Engine;

/// <summary>A sprite text map, palette, font or music file could not be read. The message starts with "file:line:".</summary>
public sealed class PixelMapException : FormatException
{
    public PixelMapException(string file, int line, string message)
        : base($"{file}:{line}: {message}")
    {
        File = file;
        Line = line;
        Reason = message;
    }

    /// <summary>Name of the file that holds the fault.</summary>
    public string File { get; }

    /// <summary>1-based line number of the fault.</summary>
    public int Line { get; }

    /// <summary>The message without the location.</summary>
    public string Reason { get; }
}
