using Vinedash.Engine;

namespace Lodestar;

public partial class GameData
{
    /// <summary>The save schedule of one file: what to write, where, and the pending save routine.</summary>
    public class SaveInfo
    {
        public bool isScheduledToSave;
        public object data;
        public string dataPath;
        public int minimumFramePerSave = 5;
        public int frameCount;
        public Coroutine coroutine;

        /// <summary>Clears the pending state and the record; keeps <see cref="minimumFramePerSave"/>.</summary>
        public void Reset()
        {
            isScheduledToSave = false;
            frameCount = 0;
            data = null;
            coroutine = null;
        }
    }
}
