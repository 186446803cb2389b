using System.Numerics;
using Raylib_cs;
using Railhaul.Engine.Rendering;
using ECamera = Railhaul.Engine.Rendering.Camera;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// World texts as glyph quads inside the 3D view, facing the camera: they test against the depth of the meshes
/// already drawn, so a banner or a vehicle in front of a label hides it, as it would any other object. They write no
/// depth themselves, so the see-through edges of one glyph never cut into the next.
/// </summary>
internal sealed unsafe class WorldTextPass
{
    // Below this many pixels high a label is unreadable noise; it is left out.
    private const float MinPixels = 4f;
    // The drop shadow: a fraction of the text height right and down, drawn first.
    private const float ShadowShift = 0.06f;

    private readonly FontSet _fonts;

    public WorldTextPass(FontSet fonts) => _fonts = fonts;

    /// <summary>Draws every visible world text for <paramref name="cam"/>; call between BeginMode3D and EndMode3D, after the opaque meshes.</summary>
    public void Draw(RenderRegistry registry, ECamera cam, Quaternion camRot, FrameStats stats)
    {
        var texts = registry.WorldTexts;
        if (texts.Count == 0) return;
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        float t = MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
        float halfHeight = cam.PixelHeight * 0.5f;
        var font = _fonts.Font;
        bool any = false;
        for (int i = 0; i < texts.Count; i++)
        {
            var wt = texts[i];
            if (!wt || !wt.IsActiveAndEnabled || wt.text.Length == 0 || (cam.cullingMask & (1 << wt.GameObject.Layer)) == 0) continue;
            var centre = wt.Transform.Position;
            float z = Vector3.Dot(centre - cam.Transform.Position, forward);
            if (z <= cam.nearClipPlane) continue;
            float size = wt.characterSize;
            if (size / (z * t) * halfHeight < MinPixels) continue;
            if (!any)
            {
                Rlgl.SetTexture(font.Texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                any = true;
            }
            var extent = _fonts.Measure(wt.text, size);
            var topLeft = centre - right * (extent.X * 0.5f) + up * (extent.Y * 0.5f);
            var shadow = (right - up) * (size * ShadowShift) + forward * (size * 0.02f);
            var c = wt.color;
            Line(font, wt.text, topLeft + shadow, size, right, up, new Raylib_cs.Color(0, 0, 0, (int)(160 * Math.Clamp(c.a, 0f, 1f))));
            Line(font, wt.text, topLeft, size, right, up, RlConvert.ToRl(c));
            stats.MeshInstances++;
        }
        if (!any) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The batch must reach the GPU while depth writes are still off.
        Rlgl.DrawRenderBatchActive();
        stats.MeshCalls++;
    }

    // One line of glyphs laid out as the 2D text drawing does (same advances and spacing), so a label is as wide in
    // the world as it measures.
    private static void Line(Font font, string text, Vector3 topLeft, float size, Vector3 right, Vector3 up, Raylib_cs.Color color)
    {
        float scale = size / font.BaseSize;
        float spacing = size * 0.02f;
        float pad = font.GlyphPadding;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        float pen = 0f;
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int k = 0; k < text.Length; k++)
        {
            int index = Raylib.GetGlyphIndex(font, text[k]);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (text[k] != ' ')
            {
                Rlgl.CheckRenderBatchLimit(4);
                var origin = topLeft + right * (pen + (glyph.OffsetX - pad) * scale) - up * ((glyph.OffsetY - pad) * scale);
                float w = (rec.Width + 2f * pad) * scale, h = (rec.Height + 2f * pad) * scale;
                float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                Vertex(origin, u0, v0);
                Vertex(origin - up * h, u0, v1);
                Vertex(origin - up * h + right * w, u1, v1);
                Vertex(origin + right * w, u1, v0);
            }
            pen += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale + spacing;
        }
    }

    private static void Vertex(Vector3 engine, float u, float v)
    {
        var p = RlConvert.ToRl(engine);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
