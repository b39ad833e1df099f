using Lodestar;
using Newtonsoft.Json;
using Vinedash.Engine;

namespace _Game.Scripts.Data.ProfileData;

/// <summary>
/// The player's progress: coins, lives, chosen and owned characters, the level reached and the last wheel spin.
/// Shared by reference with every reader; writers change it and call <see cref="IProfileData.Save"/>.
/// </summary>
public class PlayerData : IProfileData, IBoundedRecord
{
    public int coin = 500000;
    public int life = 0;
    public string currentCharacter = "Cat";
    public List<string> characters = new() { "Cat" };
    public int currentLevel = 1;

    /// <summary>Date-time ticks of the last spin of the reward wheel; 0 for never.</summary>
    public long lastTimeSpin = 0;

    /// <summary>Raised when <see cref="Coin"/> or <see cref="Life"/> is set; never stored.</summary>
    [JsonIgnore, NonSerialized]
    public new EventCallBack OnDataChanged;

    /// <summary>The coins, kept within 0 to <see cref="Limits.MaxCoins"/>; setting raises <see cref="OnDataChanged"/>
    /// (also for an unchanged value).</summary>
    public int Coin
    {
        get => coin;
        set
        {
            coin = Math.Clamp(value, 0, Limits.MaxCoins);
            OnDataChanged?.Invoke();
        }
    }

    /// <summary>Adds <paramref name="amount"/> coins (negative takes them), stopping at 0 and at
    /// <see cref="Limits.MaxCoins"/> instead of wrapping. Raises nothing, saves nothing.</summary>
    public void AddCoins(int amount) => coin = (int)Math.Clamp((long)coin + amount, 0, Limits.MaxCoins);

    /// <summary>The lives, kept within 0 to <see cref="Limits.MaxLives"/>; setting raises <see cref="OnDataChanged"/>
    /// (also for an unchanged value).</summary>
    public int Life
    {
        get => life;
        set
        {
            life = Math.Clamp(value, 0, Limits.MaxLives);
            OnDataChanged?.Invoke();
        }
    }

    /// <inheritdoc />
    public string ClampToLimits()
    {
        var changes = new List<string>();
        coin = Clamp("coin", coin, 0, Limits.MaxCoins, changes);
        life = Clamp("life", life, 0, Limits.MaxLives, changes);
        currentLevel = Clamp("currentLevel", currentLevel, 1, Vinedash.Game.Levels.LevelLoader.MAX_LEVEL, changes);
        long spin = Math.Clamp(lastTimeSpin, 0, DateTime.MaxValue.Ticks);
        if (spin != lastTimeSpin) changes.Add($"lastTimeSpin {lastTimeSpin} -> {spin}");
        lastTimeSpin = spin;
        if (characters == null) { characters = new List<string> { "Cat" }; changes.Add("characters null -> [Cat]"); }
        return changes.Count == 0 ? null : string.Join(", ", changes);
    }

    private static int Clamp(string name, int value, int min, int max, List<string> changes)
    {
        int clamped = Math.Clamp(value, min, max);
        if (clamped != value) changes.Add($"{name} {value} -> {clamped}");
        return clamped;
    }

    public bool HasOwnCharacter(string id)
    {
        if (characters == null) return false;
        foreach (var c in characters)
            if (string.Equals(c, id, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Adds <paramref name="id"/> to the owned characters unless owned already. Raises nothing, saves nothing.</summary>
    public void AddCharacter(string id)
    {
        characters ??= new List<string>();
        if (!HasOwnCharacter(id)) characters.Add(id);
    }
}
