using System.Numerics;
using Railhaul.Desktop;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;
using Railhaul.Engine.UI;

namespace Railhaul.Bench;

/// <summary>
/// A game session as the executable starts it (the persistent scene, then the first level loaded by the level
/// manager), driven by a scripted finger on the reference portrait screen: buttons are tapped where they are drawn,
/// so every click goes through the pointer routing as a player's does. Shared by the garage bench and the desktop
/// tests (which compile this file too).
/// </summary>
internal sealed class GarageRun : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly ScriptedInputSource Finger = new();

    public GarageRun(string dataDir)
    {
        var options = CommandLine.Parse(["--headless", "--data-dir", dataDir]);
        Session = GameSession.Start(options, TextWriter.Null, world =>
        {
            InputSystem.Install(world, Finger);
            PointerRouter.Install(world);
        });
    }

    public GameSession Session { get; }

    public World World => Session.World;

    /// <summary>The garage's logic; there once the persistent scene is loaded.</summary>
    public Inventory Inventory => EngineObject.FindFirstObjectOfType<Inventory>(includeInactive: true)
                                  ?? throw new InvalidOperationException("The persistent scene has no Inventory");

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    public void Step()
    {
        Session.Frame(Frame);
        if (Session.LoadError is not null) throw Session.LoadError;
    }

    /// <summary>Runs until the level manager has loaded its first level.</summary>
    public void RunUntilLevelLoaded(int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && Session.LastLoadedLevel is null; i++) Step();
        if (Session.LastLoadedLevel is null) throw new InvalidOperationException($"No level was loaded in {maxFrames} frames");
    }

    /// <summary>Puts the finger down on the middle of a UI element; the next frame presses it.</summary>
    public void PressOn(string objectName) => Finger.Press(ScreenCentre(Named(World, objectName)));

    /// <summary>A tap: the finger down for one frame, lifted the next (the click).</summary>
    public void Tap(string objectName)
    {
        PressOn(objectName);
        Step();
        Finger.Release();
        Step();
    }

    /// <summary>The middle of a UI element's rectangle in screen pixels (origin bottom-left).</summary>
    public static Vector2 ScreenCentre(GameObject uiObject)
    {
        var rect = (uiObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{uiObject.Name}' is not a UI element")).GetScreenRect();
        return new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
    }

    /// <summary>The first object of that name in the loaded scenes, switched on or not.</summary>
    public static GameObject Named(World world, string name)
    {
        for (int s = 0; s < world.Scenes.SceneCount; s++)
        {
            var scene = world.Scenes.GetSceneAt(s);
            for (int i = 0; i < scene.RootCount; i++)
                if (Search(scene.GetRoot(i), name) is GameObject found) return found;
        }
        throw new InvalidOperationException($"No object named '{name}' in the loaded scenes");
    }

    private static GameObject? Search(GameObject go, string name)
    {
        if (go.Name == name) return go;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (Search(t.GetChild(i).GameObject, name) is GameObject found) return found;
        return null;
    }

    public void Dispose() => Session.Dispose();
}
