using System.Numerics;
using Raylib_cs;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.UI;
using ECamera = Railhaul.Engine.Rendering.Camera;
using EColor = Railhaul.Engine.Rendering.Color;
using Image = Railhaul.Engine.UI.Image;
using Text = Railhaul.Engine.UI.Text;
using Transform = Railhaul.Engine.Objects.Transform;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// Draws the screen-space UI of a world over the 3D view: canvases by sorting order, each in hierarchy order
/// (children over parents, later siblings over earlier ones), with canvas-group alpha and rectangle clipping.
/// raylib batches the 2D shapes; a texture or clip change starts a new draw call.
/// </summary>
internal sealed class UIRenderer
{
    private readonly FontSet _fonts;
    private readonly GpuTextures _textures;
    private readonly List<Canvas> _canvases = new(4);
    private uint _lastTexture;
    private FrameStats _stats = new();
    private int _screenH;
    private float _scale = 1f;
    private static readonly uint s_shapes = 0xFFFFFFFF;

    public UIRenderer(FontSet fonts, GpuTextures textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public void Render(World world, FrameStats stats)
    {
        _stats = stats;
        _lastTexture = 0;
        _screenH = Raylib.GetScreenHeight();
        var registry = RenderRegistry.Of(world);
        _canvases.Clear();
        foreach (var c in registry.Canvases)
            if (c && c.IsActiveAndEnabled) _canvases.Add(c);
        // Insertion sort: stable and allocation-free for the handful of canvases a screen has.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > c.sortingOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        foreach (var canvas in _canvases)
        {
            float s = canvas.ScaleFactor;
            var rect = canvas.CanvasRect;
            float alpha = GroupAlpha(canvas.GameObject);
            DrawGraphics(canvas.GameObject, rect, s, alpha);
            DrawChildren(canvas.Transform, rect, s, alpha, default, clipped: false);
        }
    }

    private void DrawChildren(Transform parent, UIRect parentRect, float s, float alpha, UIRect clip, bool clipped)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var go = parent.GetChild(i).GameObject;
            if (!go.ActiveSelf) continue;
            var rt = go.GetComponent<RectTransform>();
            var rect = rt != null ? rt.Resolve(parentRect) : parentRect;
            float a = alpha * GroupAlpha(go);
            if (a <= 0.002f) continue;
            bool masks = go.GetComponent<RectMask>() is RectMask m && m.Enabled;
            var innerClip = clip;
            bool innerClipped = clipped;
            if (masks)
            {
                var px = rect.Scaled(s);
                innerClip = clipped ? clip.Intersect(px) : px;
                innerClipped = true;
            }
            DrawGraphics(go, rect, s, a);
            if (masks) SetClip(innerClip);
            DrawChildren(go.Transform, rect, s, a, innerClip, innerClipped);
            if (masks)
            {
                if (clipped) SetClip(clip);
                else { Raylib.EndScissorMode(); _stats.BatchCalls++; }
            }
        }
    }

    private void SetClip(UIRect px)
    {
        Raylib.BeginScissorMode((int)MathF.Floor(px.X), (int)MathF.Floor(_screenH - px.YMax), (int)MathF.Ceiling(px.Width), (int)MathF.Ceiling(px.Height));
        _stats.BatchCalls++;
    }

    private static float GroupAlpha(GameObject go)
    {
        float a = 1f;
        for (int i = 0; i < go.ComponentCount; i++)
            if (go.ComponentAtIndex(i) is CanvasGroup g && g.Enabled) a *= g.Alpha;
        return a;
    }

    private void DrawGraphics(GameObject go, UIRect rect, float s, float alpha)
    {
        _scale = s;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.ComponentAtIndex(i);
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case Image img: DrawImage(img, rect.Scaled(s), alpha); break;
                case Text txt: DrawText(txt.text, txt.fontSize * s, txt.DrawColor, txt.alignment, rect.Scaled(s), alpha, rich: false); break;
                case RichText rtx: DrawText(rtx.text, rtx.fontSize * s, rtx.DrawColor, rtx.alignment, rect.Scaled(s), alpha, rtx.richText); break;
                case Slider sl: DrawSlider(sl, rect.Scaled(s), alpha); break;
            }
        }
    }

    private Rectangle ToRl(UIRect px) => new(px.X, _screenH - px.YMax, px.Width, px.Height);

    private void UseTexture(uint id)
    {
        if (id != _lastTexture) { _stats.BatchCalls++; _lastTexture = id; }
    }

    private void DrawImage(Image img, UIRect px, float alpha)
    {
        var color = img.DrawColor;
        var tint = RlConvert.ToRl(color, alpha);
        float fill = img.FillAmount;
        if (fill <= 0f || tint.A == 0) return;
        var dst = ToRl(new UIRect(px.X, px.Y, px.Width * fill, px.Height));
        Texture2D? tex = img.sprite ? _textures.Get(img.sprite!.TexturePath) : null;
        if (tex is Texture2D t)
        {
            var r = img.sprite!.Rect;
            if (r.Z <= 0 || r.W <= 0) r = new Vector4(0, 0, t.Width, t.Height);
            UseTexture(t.Id);
            Raylib.DrawTexturePro(t, new Rectangle(r.X, r.Y, r.Z * fill, r.W), dst, Vector2.Zero, 0f, tint);
        }
        else
        {
            UseTexture(s_shapes);
            Raylib.DrawRectangleRec(dst, tint);
        }
    }

    private void DrawSlider(Slider sl, UIRect px, float alpha)
    {
        UseTexture(s_shapes);
        float h = px.Height;
        var track = new UIRect(px.X, px.Y + h * 0.3f, px.Width, h * 0.4f);
        Raylib.DrawRectangleRounded(ToRl(track), 1f, 6, RlConvert.ToRl(new EColor(0.1f, 0.1f, 0.12f, 0.55f), alpha));
        float v = Math.Clamp(sl.NormalizedValue, 0f, 1f);
        if (v > 0f) Raylib.DrawRectangleRounded(ToRl(new UIRect(track.X, track.Y, track.Width * v, track.Height)), 1f, 6, RlConvert.ToRl(new EColor(1f, 0.78f, 0.2f, 1f), alpha));
        if (sl.interactable)
            Raylib.DrawCircleV(new Vector2(px.X + px.Width * v, _screenH - (px.Y + h * 0.5f)), h * 0.5f, RlConvert.ToRl(EColor.White, alpha));
    }

    private void DrawText(string text, float size, EColor color, TextAlignment align, UIRect px, float alpha, bool rich)
    {
        if (string.IsNullOrEmpty(text) || size < 1f) return;
        UseTexture(_fonts.TextureId);
        var span = text.AsSpan();
        // Lines: explicit breaks, then word wrap inside the rectangle (rich text keeps its lines whole).
        int lineCount = 0;
        float lineH = size * 1.15f;
        int start = 0;
        Span<Range> lines = stackalloc Range[32];
        while (start <= span.Length && lineCount < lines.Length)
        {
            int nl = span[start..].IndexOf('\n');
            int end = nl < 0 ? span.Length : start + nl;
            if (rich) lines[lineCount++] = new Range(start, end);
            else WrapInto(span, start, end, size, px.Width, lines, ref lineCount);
            if (nl < 0) break;
            start = end + 1;
        }
        float totalH = lineCount * lineH;
        float top = _screenH - (px.Y + px.Height * 0.5f) - totalH * 0.5f;
        for (int i = 0; i < lineCount; i++)
        {
            var line = span[lines[i]];
            float y = top + i * lineH + (lineH - size) * 0.5f;
            if (rich) DrawRichLine(line, size, color, align, px, y, alpha);
            else
            {
                float w = _fonts.Measure(line, size).X;
                _fonts.Draw(line, new Vector2(AlignX(align, px, w), y), size, RlConvert.ToRl(color, alpha));
            }
        }
    }

    private void WrapInto(ReadOnlySpan<char> text, int start, int end, float size, float width, Span<Range> lines, ref int count)
    {
        while (start < end && count < lines.Length)
        {
            if (_fonts.Measure(text[start..end], size).X <= width || width <= 0f)
            {
                lines[count++] = new Range(start, end);
                return;
            }
            int cut = end;
            int best = -1;
            for (int k = start + 1; k < end; k++)
            {
                if (text[k] != ' ') continue;
                if (_fonts.Measure(text[start..k], size).X > width) break;
                best = k;
            }
            cut = best > start ? best : end;
            lines[count++] = new Range(start, cut);
            start = cut < end ? cut + 1 : end;
        }
    }

    private static float AlignX(TextAlignment align, UIRect px, float w) => align switch
    {
        TextAlignment.Left => px.X,
        TextAlignment.Right => px.XMax - w,
        _ => px.X + (px.Width - w) * 0.5f,
    };

    /// <summary>One line with &lt;color=#RRGGBB&gt;, &lt;size=N&gt; and &lt;b&gt; tags (the bold tag is read and not shown).</summary>
    private void DrawRichLine(ReadOnlySpan<char> line, float baseSize, EColor baseColor, TextAlignment align, UIRect px, float y, float alpha)
    {
        // First pass measures, second draws.
        float width = 0f;
        for (int pass = 0; pass < 2; pass++)
        {
            var color = baseColor;
            float size = baseSize;
            float x = AlignX(align, px, width);
            int i = 0;
            while (i < line.Length)
            {
                if (line[i] == '<')
                {
                    int close = line[i..].IndexOf('>');
                    if (close > 0)
                    {
                        var tag = line.Slice(i + 1, close - 1);
                        if (ApplyTag(tag, baseColor, baseSize, _scale, ref color, ref size)) { i += close + 1; continue; }
                    }
                }
                int next = line[(i + 1)..].IndexOf('<');
                int runEnd = next < 0 ? line.Length : i + 1 + next;
                var run = line[i..runEnd];
                float w = _fonts.Measure(run, size).X;
                if (pass == 1) _fonts.Draw(run, new Vector2(x, y + (baseSize - size) * 0.8f), size, RlConvert.ToRl(color, alpha));
                x += w;
                if (pass == 0) width += w;
                i = runEnd;
            }
        }
    }

    /// <summary>
    /// Applies one markup tag (the text between '&lt;' and '&gt;') to the running colour and size; false when it is not
    /// a tag this renderer knows, and the text is then shown as it stands. Sizes are reference pixels × <paramref name="scale"/>.
    /// </summary>
    internal static bool ApplyTag(ReadOnlySpan<char> tag, EColor baseColor, float baseSize, float scale, ref EColor color, ref float size)
    {
        if (tag.SequenceEqual("b") || tag.SequenceEqual("/b") || tag.SequenceEqual("i") || tag.SequenceEqual("/i")) return true;
        if (tag.SequenceEqual("/color")) { color = baseColor; return true; }
        if (tag.SequenceEqual("/size")) { size = baseSize; return true; }
        if (tag.StartsWith("color="))
        {
            var v = tag[6..].Trim('"');
            if (v.Length is 7 or 9 && v[0] == '#' && uint.TryParse(v[1..], System.Globalization.NumberStyles.HexNumber, null, out uint hex))
            {
                if (v.Length == 7) hex = (hex << 8) | 0xFF;
                color = new EColor(((hex >> 24) & 0xFF) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, ((hex & 0xFF) / 255f) * baseColor.a);
                return true;
            }
            return false;
        }
        if (tag.StartsWith("size="))
        {
            var v = tag[5..].Trim('"');
            bool percent = v.EndsWith("%");
            if (percent) v = v[..^1];
            if (float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float n) && n > 0)
            {
                size = percent ? baseSize * n / 100f : n * scale;
                return true;
            }
        }
        return false;
    }
}
