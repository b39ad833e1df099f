/*
 * Read-only results that let a caller tell outcomes apart without catching exceptions. FileSystem
 * gives both flags false for a missing file, only fileExists true for a failed read, and both true
 * on success.
 */
using System.Globalization;

namespace Lodestar.Sys;

/// <summary>Result of reading a text file.</summary>
public class ReadResponse
{
    public bool success { get; }
    public bool fileExists { get; }
    public string data { get; }

    public ReadResponse(bool succ, bool fExists, string dat)
    {
        success = succ;
        fileExists = fExists;
        // Null becomes the empty text, so data is never null.
        data = dat ?? string.Empty;
    }

    public override string ToString()
        => string.Format(CultureInfo.InvariantCulture, "\nsuccess: {0}\nfileExists: {1}\nfile data:\n{2}", success, fileExists, data);
}

/// <summary>Result of reading a file's bytes.</summary>
public class ReadBytesResponse : ReadResponse
{
    public byte[] bytes { get; }

    /// <summary>
    /// The inherited data stays empty; bytes is null when the read failed.
    /// </summary>
    public ReadBytesResponse(bool succ, bool fExists, byte[] bts) : base(succ, fExists, string.Empty) => bytes = bts;

    /// <summary>
    /// Bytes 1 and 255 print as "01-FF".
    /// </summary>
    public override string ToString()
        => base.ToString() + string.Format(CultureInfo.InvariantCulture, "\nbytes:\n{0}", bytes == null ? "null" : BitConverter.ToString(bytes));
}

/// <summary>Result of reading a text file together with a value made from it.</summary>
public class ReadJSONResponse<T> : ReadResponse
{
    public T makeData { get; }

    public ReadJSONResponse(bool succ, bool fExists, string dat, T make) : base(succ, fExists, dat) => makeData = make;

    /// <summary>
    /// For a value type the null test is false, so an int 0 prints "0".
    /// </summary>
    public override string ToString()
        => base.ToString() + string.Format(CultureInfo.InvariantCulture, "\nmakeData:\n{0}", makeData == null ? "null" : makeData.ToString());
}
