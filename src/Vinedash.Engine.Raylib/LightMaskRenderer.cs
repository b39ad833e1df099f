using RL = Raylib_cs.Raylib;

namespace Vinedash.Engine.RaylibBackend;

/// <summary>
/// Draws a camera's <see cref="LightMask"/> over the world: fills the mask for the view, uploads its small picture
/// and stretches it over the mask's world rectangle with smoothing (the soft edges of the lights come from there).
/// </summary>
internal sealed class LightMaskRenderer
{
    private readonly GpuTextures _textures;
    private uint _smoothedDevice = uint.MaxValue;

    public LightMaskRenderer(GpuTextures textures) => _textures = textures;

    /// <summary>True when the last frame drew a mask.</summary>
    public bool DrewLastFrame { get; private set; }

    public void Draw(Camera camera, PixelViewport vp)
    {
        DrewLastFrame = false;
        var mask = camera.Lighting;
        if (mask == null || !(mask.Darkness > 0f)) return;
        mask.Render(camera.ViewRect);
        var texture = mask.Texture;
        var device = _textures.Get(texture);
        // A re-upload of a new size makes a new device texture with point sampling: smooth it again.
        if (device.Id != _smoothedDevice)
        {
            RL.SetTextureFilter(device, Raylib_cs.TextureFilter.Bilinear);
            _smoothedDevice = device.Id;
        }
        var map = new WorldRenderer.WorldToScreen(vp, camera.Transform.Position);
        var area = mask.Area;
        var topLeft = map.Map(area.X, area.YMax);
        var bottomRight = map.Map(area.XMax, area.Y);
        QuadBatch.TexturedRect(device, new Rect(0, 0, texture.Width, texture.Height), topLeft.X, topLeft.Y,
            bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y, new Raylib_cs.Color(255, 255, 255, 255));
        DrewLastFrame = true;
    }
}
