/*
 * Flickers an interface image by handing the shared colour routine a reader and a writer of its
 * colour.
 */
using System.Collections;
using Vinedash.Engine;
using Vinedash.Engine.UI;

namespace Lodestar.Sys;

public static partial class CommonImage
{
    /// <summary>The same as <see cref="Flicker"/> for an interface image.</summary>
    public static IEnumerator FlickerImage(Image image, Color flickerColor, float flickerSpeed, float flickerDuration, bool steady = false)
    {
        if (image == null) return Empty();
        // The writer tests again because the image may be gone when a later step runs.
        return FlickerColor(() => image.Color, c => { if (image != null) image.Color = c; }, flickerColor, flickerSpeed, flickerDuration, steady);
    }
}
