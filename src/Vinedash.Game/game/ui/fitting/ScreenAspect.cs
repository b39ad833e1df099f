using Vinedash.Engine;

namespace Vinedash.Game.UI;

/// <summary>The shape of what the player sees: the main camera's aspect, or the window's when no camera draws.</summary>
public static class ScreenAspect
{
    /// <summary>Width divided by height of the main camera's view (the window's when the scene has no camera).</summary>
    public static float Current
    {
        get
        {
            var camera = Camera.Main;
            if (camera != null && camera.Aspect > 0) return camera.Aspect;
            return Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 16f / 9f;
        }
    }
}
