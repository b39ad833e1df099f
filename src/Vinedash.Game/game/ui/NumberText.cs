using System.Globalization;

namespace Vinedash.Game.UI;

/// <summary>The texts of the whole numbers 0 to 999, made once, so that a label counting through them (the level
/// timer) allocates nothing when its number changes; other numbers are formatted as usual.</summary>
internal static class NumberText
{
    private const int Count = 1000;
    private static string[] _texts;

    /// <summary>Makes the texts (once; about 30 KB), before the first frame that shows one.</summary>
    public static void Prepare()
    {
        if (_texts != null) return;
        var texts = new string[Count];
        for (int i = 0; i < Count; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        _texts = texts;
    }

    /// <summary><paramref name="value"/> in invariant digits.</summary>
    public static string Of(int value)
    {
        var texts = _texts;
        return texts != null && (uint)value < Count ? texts[value] : value.ToString(CultureInfo.InvariantCulture);
    }
}
