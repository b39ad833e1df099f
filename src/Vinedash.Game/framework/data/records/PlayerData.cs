using Lodestar;
using Newtonsoft.Json;

namespace _Game.Scripts.Data.ProfileData;

/// <summary>
/// The player's progress: coins, lives, chosen and owned characters, the level reached and the last wheel spin.
/// Shared by reference with every reader; writers change it and call <see cref="IProfileData.Save"/>.
/// </summary>
public class PlayerData : IProfileData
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

    /// <summary>The coins; setting raises <see cref="OnDataChanged"/> (also for an unchanged value).</summary>
    public int Coin
    {
        get => coin;
        set
        {
            coin = value;
            OnDataChanged?.Invoke();
        }
    }

    /// <summary>The lives; setting raises <see cref="OnDataChanged"/> (also for an unchanged value).</summary>
    public int Life
    {
        get => life;
        set
        {
            life = value;
            OnDataChanged?.Invoke();
        }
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
