namespace Vinedash.Engine;

/// <summary>
/// Every size, count and range the game enforces on what it reads: files in the data folder, downloads, maps,
/// settings and save records. Anything past a limit is refused or clamped with one log line, never followed
/// into unbounded memory, time or disk use. The README lists these values.
/// </summary>
public static class Limits
{
    private const long MiB = 1024 * 1024;

    /// <summary>Largest <c>settings.json</c> read.</summary>
    public const long MaxSettingsFileBytes = 1 * MiB;

    /// <summary>Largest <c>prefs.json</c> read.</summary>
    public const long MaxPreferencesFileBytes = 4 * MiB;

    /// <summary>Largest save record (a profile record or <c>Global.dat</c>) read.</summary>
    public const long MaxRecordFileBytes = 4 * MiB;

    /// <summary>Largest manifest taken from the level server: well under <see cref="MaxRecordFileBytes"/>, so that
    /// its stored copy (<c>Global.dat</c>, enciphered) can always be read back.</summary>
    public const long MaxManifestBytes = 1 * MiB;

    /// <summary>Largest <c>notifications.json</c> read.</summary>
    public const long MaxNotificationsFileBytes = 1 * MiB;

    /// <summary>Largest replay file read (<c>--replay</c>).</summary>
    public const long MaxReplayFileBytes = 16 * MiB;

    /// <summary>Largest map: one zip entry uncompressed, or one map file.</summary>
    public const long MaxMapBytes = 8 * MiB;

    /// <summary>Highest level number: the game has levels 1 to this.</summary>
    public const int MaxLevel = 99;

    /// <summary>Widest map, in cells.</summary>
    public const int MaxMapWidth = 2000;

    /// <summary>Tallest map, in cells.</summary>
    public const int MaxMapHeight = 200;

    /// <summary>How many kept-aside copies of one unreadable file stay (the newest ones).</summary>
    public const int KeptAsideCopies = 3;

    /// <summary>How many level downloads run at the same time; the others wait their turn.</summary>
    public const int MaxConcurrentDownloads = 3;

    /// <summary>How many notifications that fell due while the game was closed are shown at start (the newest).</summary>
    public const int MaxOverdueNotifications = 3;

    /// <summary>Most lives a save record may hold.</summary>
    public const int MaxLives = 999;

    /// <summary>Most coins a save record may hold (room is left for the coins taken in a level).</summary>
    public const int MaxCoins = 999_999_999;

    /// <summary>Range of the <c>httpTimeoutSeconds</c> setting.</summary>
    public const float MinHttpTimeoutSeconds = 0.5f, MaxHttpTimeoutSeconds = 300f;

    /// <summary>Longest countdown of a stand-in ad (the ad seconds settings are kept within 0 to this).</summary>
    public const float MaxAdCountdownSeconds = 300f;
}
