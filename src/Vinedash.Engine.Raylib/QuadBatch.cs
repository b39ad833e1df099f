using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;

namespace Vinedash.Engine.RaylibBackend;

/// <summary>
/// Emits textured and plain quads into Raylib's draw batch. Quads that share a texture (the sprite atlas)
/// go out in one draw call; the batch flushes itself when the texture changes or it fills up.
/// Corners are window pixels in the order top-left, bottom-left, bottom-right, top-right of the source image.
/// </summary>
internal static class QuadBatch
{
    /// <summary>Draws the <paramref name="source"/> pixel rectangle of <paramref name="texture"/> onto the four corners.</summary>
    public static void Textured(RTexture texture, Rect source,
        System.Numerics.Vector2 topLeft, System.Numerics.Vector2 bottomLeft,
        System.Numerics.Vector2 bottomRight, System.Numerics.Vector2 topRight,
        Raylib_cs.Color tint, bool flipX = false, bool flipY = false)
    {
        float w = texture.Width, h = texture.Height;
        float u0 = source.X / w, u1 = (source.X + source.Width) / w;
        float v0 = source.Y / h, v1 = (source.Y + source.Height) / h;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(topLeft.X, topLeft.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bottomLeft.X, bottomLeft.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(bottomRight.X, bottomRight.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(topRight.X, topRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Draws an axis-aligned rectangle of the source onto a window rectangle.</summary>
    public static void TexturedRect(RTexture texture, Rect source, float x, float y, float width, float height, Raylib_cs.Color tint,
        bool flipX = false, bool flipY = false)
        => Textured(texture, source, new System.Numerics.Vector2(x, y), new System.Numerics.Vector2(x, y + height),
            new System.Numerics.Vector2(x + width, y + height), new System.Numerics.Vector2(x + width, y), tint, flipX, flipY);

    /// <summary>Converts an engine colour (0-1 floats) to bytes.</summary>
    public static Raylib_cs.Color ToBytes(Vinedash.Engine.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));
}
