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
/// raylib batches the 2D shapes; a texture or clip change starts a new draw call. What the hierarchy draws is queued
/// first and then played: a plain opaque panel hides the images wholly under it, which are then not filled at all, and
/// the bands of a flat panel it covers edge to edge.
/// </summary>
internal sealed class UIRenderer : ITextMeasure
{
    private readonly FontSet _fonts;
    private readonly GpuTextures _textures;
    private readonly List<Canvas> _canvases = new(4);
    private uint _lastTexture;
    private FrameStats _stats = new();
    private int _screenH;
    private float _scale = 1f;
    private uint _shapes;

    private enum Step : byte { Image, Text, RichText, Slider, Clip, Unclip }

    /// <summary>One thing to draw, in the order the hierarchy draws it.</summary>
    private struct Queued
    {
        public Step Step;
        public Component? Source;
        public UIRect Px;
        public float Alpha, Scale;
        /// <summary>Of an image: the pixels it can touch (its filled part, clipped).</summary>
        public UIRect Area;
    }

    // Grown to the largest screen and reused, so a frame allocates nothing.
    private Queued[] _queue = new Queued[64];
    private int _queued;
    /// <summary>Indices into the queue of the plain opaque images, ascending.</summary>
    private int[] _covers = new int[16];
    private int _coverCount;

    public UIRenderer(FontSet fonts, GpuTextures textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public void Render(World world, FrameStats stats)
    {
        _stats = stats;
        _lastTexture = 0;
        // Shapes take their white from the font's texture, so panels and their texts share one batch.
        var shapesTex = Raylib.GetShapesTexture();
        var shapesRec = Raylib.GetShapesTextureRectangle();
        if (_fonts.WhiteRect is Rectangle white) Raylib.SetShapesTexture(_fonts.Font.Texture, white);
        _shapes = Raylib.GetShapesTexture().Id;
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
        _queued = 0;
        _coverCount = 0;
        foreach (var canvas in _canvases)
        {
            float s = canvas.ScaleFactor;
            var rect = canvas.CanvasRect;
            float alpha = GroupAlpha(canvas.GameObject);
            QueueGraphics(canvas.GameObject, rect, s, alpha, default, clipped: false);
            QueueChildren(canvas.Transform, rect, s, alpha, default, clipped: false);
        }
        Play();
        Raylib.SetShapesTexture(shapesTex, shapesRec);
    }

    private void Play()
    {
        for (int i = 0; i < _queued; i++)
        {
            ref var q = ref _queue[i];
            _scale = q.Scale;
            switch (q.Step)
            {
                case Step.Image:
                    var img = (Image)q.Source!;
                    bool plain = !img.sprite;
                    var area = q.Area;
                    if (!Uncovered(i, plain, ref area)) _stats.HiddenImages++;
                    else if (area.Equals(q.Area)) DrawImage(img, q.Px, q.Alpha);
                    else DrawRect(area, RlConvert.ToRl(img.DrawColor, q.Alpha));
                    break;
                case Step.Text:
                    var txt = (Text)q.Source!;
                    DrawText(txt.text, txt.fontSize * q.Scale, txt.DrawColor, txt.alignment, q.Px, q.Alpha, rich: false);
                    break;
                case Step.RichText:
                    var rtx = (RichText)q.Source!;
                    DrawText(rtx.text, rtx.fontSize * q.Scale, rtx.DrawColor, rtx.alignment, q.Px, q.Alpha, rtx.richText);
                    break;
                case Step.Slider: DrawSlider((Slider)q.Source!, q.Px, q.Alpha); break;
                case Step.Clip: SetClip(q.Px); break;
                case Step.Unclip: Raylib.EndScissorMode(); _stats.BatchCalls++; break;
            }
            q.Source = null;
        }
    }

    /// <summary>
    /// False when the plain opaque images queued after image <paramref name="index"/> cover every pixel it would fill.
    /// A <paramref name="plain"/> one (a flat colour) also loses the bands across its whole width or height that one
    /// of them covers at its edge: <paramref name="area"/> becomes what is left.
    /// </summary>
    private bool Uncovered(int index, bool plain, ref UIRect area)
    {
        for (int k = _coverCount - 1; k >= 0 && _covers[k] > index; k--)
        {
            var c = _queue[_covers[k]].Area;
            bool wide = c.X <= area.X && c.XMax >= area.XMax, tall = c.Y <= area.Y && c.YMax >= area.YMax;
            if (wide && tall) return false;
            if (!plain) continue;
            if (wide && c.Y <= area.Y && c.YMax > area.Y) area = new UIRect(area.X, c.YMax, area.Width, area.YMax - c.YMax);
            else if (wide && c.YMax >= area.YMax && c.Y < area.YMax) area = new UIRect(area.X, area.Y, area.Width, c.Y - area.Y);
            else if (tall && c.X <= area.X && c.XMax > area.X) area = new UIRect(c.XMax, area.Y, area.XMax - c.XMax, area.Height);
            else if (tall && c.XMax >= area.XMax && c.X < area.XMax) area = new UIRect(area.X, area.Y, c.X - area.X, area.Height);
        }
        return true;
    }

    private ref Queued Queue(Step step, Component? source, UIRect px, float alpha)
    {
        if (_queued == _queue.Length) Array.Resize(ref _queue, _queue.Length * 2);
        ref var q = ref _queue[_queued++];
        q = new Queued { Step = step, Source = source, Px = px, Alpha = alpha, Scale = _scale };
        return ref q;
    }

    private void QueueChildren(Transform parent, UIRect parentRect, float s, float alpha, UIRect clip, bool clipped)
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
            QueueGraphics(go, rect, s, a, clip, clipped);
            if (masks) Queue(Step.Clip, null, innerClip, a);
            QueueChildren(go.Transform, rect, s, a, innerClip, innerClipped);
            if (masks)
            {
                if (clipped) Queue(Step.Clip, null, clip, a);
                else Queue(Step.Unclip, null, default, a);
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

    private void QueueGraphics(GameObject go, UIRect rect, float s, float alpha, UIRect clip, bool clipped)
    {
        _scale = s;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.ComponentAtIndex(i);
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case Image img: QueueImage(img, rect.Scaled(s), alpha, clip, clipped); break;
                case Text: Queue(Step.Text, c, rect.Scaled(s), alpha); break;
                case RichText: Queue(Step.RichText, c, rect.Scaled(s), alpha); break;
                case Slider: Queue(Step.Slider, c, rect.Scaled(s), alpha); break;
            }
        }
    }

    private void QueueImage(Image img, UIRect px, float alpha, UIRect clip, bool clipped)
    {
        float fill = img.FillAmount;
        var area = new UIRect(px.X, px.Y, px.Width * Math.Max(fill, 0f), px.Height);
        if (clipped) area = clip.Intersect(area);
        ref var q = ref Queue(Step.Image, img, px, alpha);
        q.Area = area;
        // A plain panel at full opacity leaves nothing of what lies under it to be seen; a sprite may have see-through texels.
        if (img.sprite || fill < 1f || RlConvert.ToRl(img.DrawColor, alpha).A < 255) return;
        if (_coverCount == _covers.Length) Array.Resize(ref _covers, _covers.Length * 2);
        _covers[_coverCount++] = _queued - 1;
    }

    // A tint at most 1/255 opaque moves no pixel by more than one level: the full-screen tap catchers are such images,
    // and blending one over every pixel costs software GL more than the rest of the UI together.
    private static bool Invisible(Raylib_cs.Color tint) => tint.A <= 1;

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
        if (fill <= 0f || Invisible(tint)) return;
        var dst = ToRl(new UIRect(px.X, px.Y, px.Width * fill, px.Height));
        Texture2D? tex = img.sprite ? _textures.Get(img.sprite!.TexturePath) : null;
        if (tex is Texture2D t)
        {
            var r = img.sprite!.Rect;
            if (r.Z <= 0 || r.W <= 0) r = new Vector4(0, 0, t.Width, t.Height);
            UseTexture(t.Id);
            Raylib.DrawTexturePro(t, new Rectangle(r.X, r.Y, r.Z * fill, r.W), dst, Vector2.Zero, 0f, tint);
        }
        else DrawRect(new UIRect(px.X, px.Y, px.Width * fill, px.Height), tint);
    }

    private void DrawRect(UIRect px, Raylib_cs.Color tint)
    {
        if (Invisible(tint)) return;
        UseTexture(_shapes);
        Raylib.DrawRectangleRec(ToRl(px), tint);
    }

    private void DrawSlider(Slider sl, UIRect px, float alpha)
    {
        UseTexture(_shapes);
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
        if (string.IsNullOrEmpty(text) || size < 1f || Invisible(RlConvert.ToRl(color, alpha))) return;
        UseTexture(_fonts.TextureId);
        var span = text.AsSpan();
        var style = new TextStyle(color, size, _scale);
        Span<Range> lines = stackalloc Range[32];
        int lineCount = TextLayout.Wrap(span, rich, style, px.Width, this, lines);
        float lineH = size * 1.15f;
        float totalH = lineCount * lineH;
        float top = _screenH - (px.Y + px.Height * 0.5f) - totalH * 0.5f;
        // The colour and size a tag sets run on over line ends, as they were laid out.
        var state = new MarkupState(style);
        for (int i = 0; i < lineCount; i++)
        {
            var (from, length) = lines[i].GetOffsetAndLength(span.Length);
            float y = top + i * lineH + (lineH - size) * 0.5f;
            var atStart = state;
            float w = TextMarkup.Width(span, from, from + length, rich, style, ref state, this);
            float x = AlignX(align, px, w);
            var runs = new MarkupRuns(span, from, from + length, rich, style, atStart);
            while (runs.MoveNext())
            {
                float runSize = runs.State.Size;
                _fonts.Draw(runs.Current, new Vector2(x, y + (size - runSize) * 0.8f), runSize, RlConvert.ToRl(runs.State.Color, alpha));
                x += Width(runs.Current, runSize);
            }
        }
    }

    public float Width(ReadOnlySpan<char> text, float size) => _fonts.Measure(text, size).X;

    private static float AlignX(TextAlignment align, UIRect px, float w) => align switch
    {
        TextAlignment.Left => px.X,
        TextAlignment.Right => px.XMax - w,
        _ => px.X + (px.Width - w) * 0.5f,
    };
}
