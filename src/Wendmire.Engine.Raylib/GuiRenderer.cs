/*
 * Sorts indices rather than the commands themselves, so the caller's list stays untouched. Draw
 * then walks that order, switches raylib's scissor only when the clip changes, and hands each
 * command to DrawCommand, which picks the raylib call by kind. Textures are looked up through the
 * GPU resources and text goes to the font library. Draw makes raylib calls, so it needs an open
 * window and a frame in progress.
 */
using System.Numerics;
using Raylib_cs;
using RlRectangle = Raylib_cs.Rectangle;

namespace Wendmire.Engine.RaylibBackend;

/// <summary>Draws the GUI pass's commands over the scene: higher depth first, each inside its clip rect.</summary>
internal sealed class GuiRenderer
{
    private readonly GpuResources gpu;
    private readonly FontLibrary fonts;
    /// <summary>
    /// Scratch kept between calls to spare an allocation; only the first n entries belong to the
    /// current call.
    /// </summary>
    private int[] order = Array.Empty<int>();

    public GuiRenderer(GpuResources gpu, FontLibrary fonts)
    {
        this.gpu = gpu;
        this.fonts = fonts;
    }

    public void Draw(IReadOnlyList<GuiDrawCommand> commands)
    {
        int n = commands.Count;
        if (n == 0) return;
        // Grows at least twofold: from 8, nine commands give 16 and forty give 40.
        if (order.Length < n) order = new int[Math.Max(n, order.Length * 2)];
        for (int i = 0; i < n; i++) order[i] = i;
        // Higher depth first; the index keeps equal depths in the order they were recorded.
        Array.Sort(order, 0, n, Comparer<int>.Create((a, b) =>
        {
            int d = commands[b].Depth.CompareTo(commands[a].Depth);
            return d != 0 ? d : a.CompareTo(b);
        }));

        // Mirrors the clip raylib currently has open, null for none; the two must change together.
        Rect? scissor = null;
        for (int k = 0; k < n; k++)
        {
            var c = commands[order[k]];
            // An all-zero clip means unclipped, so it must be told apart before the next test,
            // which skips any other clip without area.
            Rect? clip = c.Clip == default ? null : c.Clip;
            if (clip is { } cr && (cr.Width <= 0 || cr.Height <= 0)) continue;
            if (clip != scissor)
            {
                if (scissor is not null) Raylib.EndScissorMode();
                if (clip is { } r)
                    Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                scissor = clip;
            }
            // A command that throws is skipped, so the rest still draw and the last scissor is
            // still closed.
            try
            {
                DrawCommand(c);
            }
            catch (Exception e)
            {
                Log.WarnOnce("Gui", "draw:" + c.Kind + e.GetType().Name, $"A GUI {c.Kind} command could not be drawn: {e.Message}");
            }
        }
        // A scissor left open would cut whatever is drawn next.
        if (scissor is not null) Raylib.EndScissorMode();
    }

    private void DrawCommand(in GuiDrawCommand c)
    {
        var dest = new RlRectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
        var tint = SceneRenderer.ToRl(c.Color);
        switch (c.Kind)
        {
            case GuiDrawKind.FillRect:
                Raylib.DrawRectangleRec(dest, tint);
                break;
            case GuiDrawKind.Texture:
            {
                if (c.Texture is null) return;
                var tex = gpu.Texture(c.Texture, out bool flipped);
                var uv = c.SourceUv == default ? new Rect(0, 0, 1, 1) : c.SourceUv;
                // Shares of the texture become texels. When flipped, v 0 with height 0.25 on 100
                // rows becomes Y 75 and height -25, the negative height turning the picture
                // upright.
                var src = new RlRectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
                // A camera's target holds its rows bottom to top.
                if (flipped) src = src with { Y = (1 - uv.Y - uv.Height) * tex.Height, Height = -src.Height };
                Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0, tint);
                break;
            }
            case GuiDrawKind.NineSlice:
            {
                if (c.Texture is null) return;
                var tex = gpu.Texture(c.Texture, out bool flipped);
                // Border widths lose their fraction, so 4.7 becomes 4.
                var info = new NPatchInfo
                {
                    Source = new RlRectangle(0, 0, tex.Width, flipped ? -tex.Height : tex.Height),
                    Left = (int)c.Border.X,
                    Top = (int)c.Border.Y,
                    Right = (int)c.Border.Z,
                    Bottom = (int)c.Border.W,
                    Layout = NPatchLayout.NinePatch,
                };
                Raylib.DrawTextureNPatch(tex, info, dest, Vector2.Zero, 0, tint);
                break;
            }
            case GuiDrawKind.Text:
                if (!string.IsNullOrEmpty(c.Text))
                    fonts.DrawText(c.Text, c.Rect, c.Font, c.FontSize, c.Alignment, c.WordWrap, tint);
                break;
        }
    }
}
