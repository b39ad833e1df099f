using Vinedash.Engine.UI;
using RL = Raylib_cs.Raylib;
using SVector2 = System.Numerics.Vector2;

namespace Vinedash.Engine.RaylibBackend;

/// <summary>
/// Draws the user interface over the world from the canvas system's draw list (window pixels, back to front):
/// filled rectangles and sprite quads (images, nine-slice parts, glyphs), tinted, mirrored and rotated as listed.
/// </summary>
internal sealed class UiRenderer
{
    private readonly GpuTextures _textures;
    private readonly UiDrawList _list = new();

    public UiRenderer(GpuTextures textures) => _textures = textures;

    /// <summary>Commands drawn in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }

    public void Draw(EngineHost host)
    {
        var ui = UiSystem.For(host);
        ui.BuildDrawList(_list);
        DrawnLastFrame = DrawList(_list);
    }

    /// <summary>Draws a list of commands in order; returns how many there were.</summary>
    public int DrawList(UiDrawList list)
    {
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Color.A <= 0f) continue;
            var tint = QuadBatch.ToBytes(c.Color);
            var d = c.Dest;
            SVector2 tl = new(d.X, d.Y), bl = new(d.X, d.Y + d.Height), br = new(d.X + d.Width, d.Y + d.Height), tr = new(d.X + d.Width, d.Y);
            if (c.Rotation != 0f)
            {
                float rad = c.Rotation * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
                var pivot = new SVector2(c.Pivot.X, c.Pivot.Y);
                // Clockwise on screen: with y pointing down, the usual rotation matrix turns clockwise.
                SVector2 Turn(SVector2 p)
                {
                    var o = p - pivot;
                    return pivot + new SVector2(o.X * cos - o.Y * sin, o.X * sin + o.Y * cos);
                }
                tl = Turn(tl); bl = Turn(bl); br = Turn(br); tr = Turn(tr);
            }

            if (c.Kind == UiDrawKind.FilledRect || c.Sprite?.Texture == null)
            {
                if (c.Kind != UiDrawKind.FilledRect) continue;
                if (c.Rotation == 0f) RL.DrawRectangleRec(new Raylib_cs.Rectangle(d.X, d.Y, d.Width, d.Height), tint);
                else
                {
                    RL.DrawTriangle(tl, bl, br, tint);
                    RL.DrawTriangle(tl, br, tr, tint);
                }
            }
            else
            {
                QuadBatch.Textured(_textures.Get(c.Sprite.Texture), c.Source, tl, bl, br, tr, tint, c.FlipX, c.FlipY);
            }
        }
        return commands.Length;
    }
}
