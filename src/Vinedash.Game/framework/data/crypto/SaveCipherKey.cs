using Vinedash.Engine;

namespace Lodestar;

/// <summary>
/// The key of the save-file cipher. It lives in the game's settings file ("cipherKey") rather than in the code;
/// the default is the key every earlier save was written with, so existing saves stay readable.
/// </summary>
public static class SaveCipherKey
{
    public const string SETTING_NAME = "cipherKey";
    public const string DEFAULT_KEY = "Rovune";

    /// <summary>The key from the settings file; the default when the setting is missing or empty.</summary>
    public static string Read()
    {
        string key = Settings.GetString(SETTING_NAME, DEFAULT_KEY);
        if (string.IsNullOrEmpty(key))
        {
            Debug.LogWarning($"Setting \"{SETTING_NAME}\" is empty; using the default save key");
            return DEFAULT_KEY;
        }
        return key;
    }
}
