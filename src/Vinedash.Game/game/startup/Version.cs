using System.Globalization;

namespace Game;

/// <summary>A dotted version text compared number by number ("1.2" equals "1.2.0" and is lower than "1.10").</summary>
public class Version : IComparable<Version>
{
    public string version;
    public List<int> numbers;

    public Version(string text)
    {
        version = text;
        string[] pieces = (text ?? string.Empty).Split('.');
        numbers = new List<int>(pieces.Length);
        foreach (var piece in pieces)
            numbers.Add(int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0);
    }

    /// <summary>Pads the shorter number list of the two with zeros (changing both objects), then compares pairwise.</summary>
    public int CompareTo(Version other)
    {
        if (other == null) return 1;
        while (numbers.Count < other.numbers.Count) numbers.Add(0);
        while (other.numbers.Count < numbers.Count) other.numbers.Add(0);
        for (int i = 0; i < numbers.Count; i++)
        {
            int c = numbers[i].CompareTo(other.numbers[i]);
            if (c != 0) return c;
        }
        return 0;
    }

    public override string ToString() => version;
}
