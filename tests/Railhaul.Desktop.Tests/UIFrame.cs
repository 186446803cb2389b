using System.Numerics;
using Raylib_cs;
using Railhaul.Desktop.Platform;
using Railhaul.Desktop.Rendering;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;
using Railhaul.Engine.UI;
using Transform = Railhaul.Engine.Objects.Transform;

namespace Railhaul.Desktop.Tests;

/// <summary>A canvas of a few UI objects drawn once by the game's UI renderer in a small window, for its pixels and stats.</summary>
internal static class UIFrame
{
    public static GameObject Child(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>().Stretch();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        return go;
    }

    /// <summary>Builds a canvas with <paramref name="build"/>, draws it over <paramref name="clear"/> and hands the screen (top-down) and stats to <paramref name="check"/>.</summary>
    public static void Draw(int size, Raylib_cs.Color clear, Action<Transform> build, Action<Raylib_cs.Image, FrameStats> check)
    {
        using var host = new EngineHost(new World { RethrowExceptions = true });
        host.World.MakeCurrent();
        InputSystem.Install(host.World, new ScriptedInputSource(size, size));
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        build(canvas.Transform);

        Assert.True(RaylibWindow.Open(size, size, "ui frame"));
        try
        {
            using var fonts = new FontSet(GameSession.DefaultContentDirectory);
            using var textures = new GpuTextures(GameSession.DefaultContentDirectory);
            var ui = new UIRenderer(fonts, textures);
            var stats = new FrameStats();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            ui.Render(host.World, stats);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try { check(image, stats); }
            finally { Raylib.UnloadImage(image); }
        }
        finally
        {
            RaylibWindow.Close();
        }
    }
}
