/*
 * Writes a label's glyphs as textured quads straight into Raylib's rlgl batch. Draw lays the lines
 * out in the label's own plane, with y up and the block centred in height on the origin, and
 * Corner takes each point through the label's matrix into GL space. Culling and texture are global
 * rlgl state, so Draw sets them, flushes, and puts them back.
 */
using System.Numerics;
using Cellblast.Engine;
using Raylib_cs;

namespace Cellblast.Desktop.Rendering;

/// <summary>
/// Text laid in the world on its object's x-y plane (labels that do not face the camera): glyph quads from the
/// font atlas, placed by the object's transform, hidden by what stands in front like any other surface.
/// </summary>
public static class WorldText
{
    public static unsafe void Draw(FontText fontText, TextLabel label)
    {
        var font = fontText.Font;
        // Without a loaded atlas there is nothing to draw, and a base size of 0 would break the
        // division below.
        if (font.Texture.Id == 0 || font.BaseSize <= 0) return;
        float scale = label.FontSize / font.BaseSize;
        var m = label.Transform.LocalToWorld;
        var color = GlSpace.Color(label.Color);
        var lines = label.Text.Split('\n');
        float lineHeight = label.FontSize * FontText.LineHeight;
        float top = lines.Length * lineHeight / 2;

        // Culling takes effect when the batch is flushed, not when vertices are queued. Earlier
        // geometry must therefore go out before culling is turned off, and the text must go out
        // before it is turned on again.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            float width = fontText.LineWidth(line, label.FontSize);
            float pen = label.Align switch { TextAlign.Left => 0, TextAlign.Right => -width, _ => -width / 2 };
            // Moves down one line height per line, plus half of the spare space between lines, so
            // the glyphs sit in the middle of their line.
            float lineTop = top - li * lineHeight - label.FontSize * (FontText.LineHeight - 1f) / 2;
            foreach (var rune in line.EnumerateRunes())
            {
                int i = Raylib.GetGlyphIndex(font, rune.Value);
                var glyph = font.Glyphs[i];
                var rec = font.Recs[i];
                float pad = font.GlyphPadding;
                // Spaces and tabs draw no quad but still move the pen.
                if (rune.Value != ' ' && rune.Value != '\t')
                {
                    // The padding widens the quad and its part of the atlas by the same amount, so
                    // the glyph keeps its size and place while its soft edge is not cut off.
                    float x0 = pen + (glyph.OffsetX - pad) * scale, x1 = x0 + (rec.Width + 2 * pad) * scale;
                    float y0 = lineTop - (glyph.OffsetY - pad) * scale, y1 = y0 - (rec.Height + 2 * pad) * scale;
                    float u0 = (rec.X - pad) / font.Texture.Width, u1 = (rec.X + rec.Width + pad) / font.Texture.Width;
                    float v0 = (rec.Y - pad) / font.Texture.Height, v1 = (rec.Y + rec.Height + pad) / font.Texture.Height;
                    Corner(m, x0, y0, u0, v0);
                    Corner(m, x0, y1, u0, v1);
                    Corner(m, x1, y1, u1, v1);
                    Corner(m, x1, y0, u1, v0);
                }
                // A glyph with no advance of its own moves the pen by its width in the atlas.
                pen += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * scale;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Matrix4x4 m, float x, float y, float u, float v)
    {
        var p = GlSpace.Point(Vector3.Transform(new Vector3(x, y, 0), m));
        // The texture coordinate must come before the vertex, because rlgl stores the current one
        // with each vertex it receives.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
