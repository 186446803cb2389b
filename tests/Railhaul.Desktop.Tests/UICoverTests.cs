using System.Numerics;
using Raylib_cs;
using Railhaul.Desktop.Platform;
using Railhaul.Desktop.Rendering;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;
using Railhaul.Engine.UI;
using EColor = Railhaul.Engine.Rendering.Color;
using Image = Railhaul.Engine.UI.Image;
using Transform = Railhaul.Engine.Objects.Transform;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// A red panel with a second panel drawn over it: the red one is left out only where nothing of it could show, and
/// the picture is the one drawing both would give.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UICoverTests
{
    private const int Size = 200;
    private static readonly Raylib_cs.Color Grey = new(200, 200, 200, 255);
    private static readonly Raylib_cs.Color Red = new(255, 0, 0, 255);
    private static readonly Raylib_cs.Color Blue = new(0, 0, 255, 255);

    public enum Cover { Whole, Translucent, Smaller, HalfFilled, Clipped, FadedGroup, DrawnFirst }

    private static GameObject Child(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>().Stretch();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        return go;
    }

    private static void Build(Transform canvas, Cover cover)
    {
        var lo = new Vector2(0.25f, 0.25f);
        var hi = new Vector2(0.75f, 0.75f);
        void Red() => Child(canvas, "Under", lo, hi).AddComponent<Image>().color = new EColor(1f, 0f, 0f, 1f);
        if (cover != Cover.DrawnFirst) Red();
        var parent = canvas;
        if (cover == Cover.Clipped)
        {
            // A mask that shows only the left half of the cover.
            var mask = Child(canvas, "Mask", Vector2.Zero, new Vector2(0.5f, 1f));
            mask.AddComponent<RectMask>();
            parent = mask.Transform;
            lo = Vector2.Zero;
            hi = new Vector2(2f, 1f);
        }
        if (cover == Cover.Smaller) hi = new Vector2(0.7f, 0.75f);
        var go = cover == Cover.Clipped ? Child(parent, "Cover", lo, hi) : Child(parent, "Cover", lo - new Vector2(0.05f), hi + new Vector2(cover == Cover.Smaller ? 0f : 0.05f));
        var img = go.AddComponent<Image>();
        img.color = new EColor(0f, 0f, 1f, cover == Cover.Translucent ? 0.5f : 1f);
        if (cover == Cover.HalfFilled) img.FillAmount = 0.5f;
        if (cover == Cover.FadedGroup) go.AddComponent<CanvasGroup>().Alpha = 0.5f;
        if (cover == Cover.DrawnFirst) Red();
    }

    [DisplayTheory]
    [InlineData(Cover.Whole, 1)]
    [InlineData(Cover.Translucent, 0)]
    [InlineData(Cover.Smaller, 0)]
    [InlineData(Cover.HalfFilled, 0)]
    [InlineData(Cover.Clipped, 0)]
    [InlineData(Cover.FadedGroup, 0)]
    [InlineData(Cover.DrawnFirst, 0)]
    public void A_panel_is_left_out_only_where_an_opaque_one_over_it_hides_all_of_it(Cover cover, int hidden)
    {
        using var host = new EngineHost(new World { RethrowExceptions = true });
        host.World.MakeCurrent();
        InputSystem.Install(host.World, new ScriptedInputSource(Size, Size));
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        Build(canvas.Transform, cover);

        Assert.True(RaylibWindow.Open(Size, Size, "ui cover"));
        try
        {
            using var fonts = new FontSet(GameSession.DefaultContentDirectory);
            using var textures = new GpuTextures(GameSession.DefaultContentDirectory);
            var ui = new UIRenderer(fonts, textures);
            var stats = new FrameStats();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Grey);
            ui.Render(host.World, stats);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                Assert.Equal(hidden, stats.HiddenImages);
                // Where the red panel shows in each case: its right edge (past the smaller, half-filled and clipped
                // covers), and through the translucent ones.
                var right = Raylib.GetImageColor(image, Size * 73 / 100, Size / 2);
                var middle = Raylib.GetImageColor(image, Size * 40 / 100, Size / 2);
                switch (cover)
                {
                    case Cover.Whole:
                        Assert.Equal(Blue, right);
                        Assert.Equal(Blue, middle);
                        break;
                    case Cover.Translucent or Cover.FadedGroup:
                        Assert.InRange(right.R, 120, 135);
                        Assert.InRange(right.B, 120, 135);
                        break;
                    case Cover.Smaller or Cover.HalfFilled or Cover.Clipped:
                        Assert.Equal(Red, right);
                        Assert.Equal(Blue, middle);
                        break;
                    case Cover.DrawnFirst:
                        Assert.Equal(Red, right);
                        Assert.Equal(Red, middle);
                        break;
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            RaylibWindow.Close();
        }
    }
}
