namespace Vinedash.Engine;

/// <summary>A set of physics layers as a bit mask, with the game's fixed table of named layers.</summary>
public struct LayerMask
{
    private static readonly string[] _names = new string[32];

    static LayerMask()
    {
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
        _names[8] = "Platforms";
        _names[9] = "Player";
        _names[10] = "Items";
        _names[11] = "Projectiles";
        _names[12] = "Enemies";
        _names[13] = "EnemiesShell";
        _names[14] = "Triggers";
        _names[15] = "OneWayPlatforms";
    }

    public int Value;

    public LayerMask(int value) => Value = value;

    public const int Everything = ~0;
    public const int Nothing = 0;

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    public readonly bool Contains(int layer) => (Value & (1 << layer)) != 0;

    /// <summary>Layer number of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>Name of a layer, or the empty text when it has none.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] ?? "" : "";

    /// <summary>Mask of the named layers; unknown names (such as "Nothing") add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";
}
