using System.Collections;
using Vinedash.Engine;

namespace Lodestar;

// Coalesced saves: any number of requests while a save is pending produce one write at a later frame end.
public partial class GameData
{
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    /// <summary>Forced: writes at once and cancels a pending save of this schedule. Otherwise starts a save
    /// <see cref="SaveInfo.minimumFramePerSave"/> frame ends ahead unless one is pending already.</summary>
    public void ScheduleSaveData(SaveInfo saveInfo, bool isForceSave)
    {
        if (isForceSave)
        {
            SaveData(saveInfo.dataPath, saveInfo.data);
            if (saveInfo.isScheduledToSave)
            {
                Runner.StopCoroutine(saveInfo.coroutine);
                saveInfo.Reset();
            }
            return;
        }
        if (saveInfo.isScheduledToSave) return;

        Debug.LogWarning("Start schedule Save: " + saveInfo.dataPath);
        saveInfo.isScheduledToSave = true;
        saveInfo.frameCount = 0;
        try
        {
            saveInfo.coroutine = Runner.StartCoroutine(ScheduledSave(saveInfo));
        }
        catch
        {
            // No runner to carry the save: leave the schedule free so a later request can start one.
            saveInfo.isScheduledToSave = false;
            throw;
        }
    }

    private IEnumerator ScheduledSave(SaveInfo saveInfo)
    {
        while (true)
        {
            yield return EndOfFrame;
            saveInfo.frameCount++;
            if (saveInfo.frameCount < saveInfo.minimumFramePerSave) continue;

            Debug.LogWarning("Save: " + saveInfo.dataPath);
            try
            {
                SaveData(saveInfo.dataPath, saveInfo.data);
            }
            catch (Exception e)
            {
                // A record that cannot be encoded must not leave the schedule pending for ever: later requests start
                // a new save. (A write that fails on the disk worker is logged there with the same line.)
                Debug.LogError("Can not save " + saveInfo.dataPath);
                Debug.LogException(e);
            }
            finally
            {
                saveInfo.isScheduledToSave = false;
                saveInfo.coroutine = null;
            }
            yield break;
        }
    }
}
