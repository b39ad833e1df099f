using Vinedash.Game.Levels;
using Vinedash.Scripts.Manager;

namespace Vinedash.Scripts.DebugCommand;

/// <summary>Requests the maps of the levels <see cref="from"/> to <see cref="to"/> (inclusive) from the level storage
/// server; what arrives and passes the download checks is stored under the data folder's "Level" folder.</summary>
[ConsoleCommand("Data/Download Level")]
public sealed class DownloadLevelCommand : ConsoleCommand
{
    public int from;
    public int to;

    public override string Validate()
    {
        if (from > to) return null; // an empty range: nothing to request
        if (from < 1 || to > LevelLoader.MAX_LEVEL) return $"levels run from 1 to {LevelLoader.MAX_LEVEL}, got {from} to {to}";
        return null;
    }

    public override void Execute()
    {
        if (from > to)
        {
            Result = "nothing to download";
            return;
        }
        for (int level = from; level <= to; level++) DownloadManager.DownloadLevel(level, null, null);
        Result = from == to ? $"requested level {from}" : $"requested levels {from} to {to}";
    }
}
