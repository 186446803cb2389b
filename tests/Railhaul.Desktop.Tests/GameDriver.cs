using System.Numerics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.UI;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// Tests that run the shipped game in this process. The shipped content's data assets are one instance for the
/// whole process (a channel raised in one game would reach the listeners of another), so they must not run beside
/// each other or beside anything else that plays.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameInProcessCollection
{
    public const string Name = "Game in process";
}

/// <summary>
/// The shipped game in this process on a data folder of its own, stepped at the headless runner's 1/60 s, with the
/// input device a test chooses and can swap: the built-in pilot, or a scripted finger that taps where a player's
/// would (the centre of a button's rectangle on screen).
/// </summary>
internal sealed class GameDriver : IDisposable
{
    public GameDriver(string dataDir, IInputSource input, params string[] args)
    {
        DataDir = dataDir;
        Session = GameSession.Start(CommandLine.Parse(["--headless", "--data-dir", dataDir, .. args]), TextWriter.Null, world =>
        {
            world.RethrowExceptions = true;
            world.Random = new Random(HeadlessRunner.AutoplaySeed);
            InputSystem.Install(world, input);
            PointerRouter.Install(world);
        });
        Session.World.MakeCurrent();
    }

    public string DataDir { get; }

    public GameSession Session { get; }

    public World World => Session.World;

    public int FrameCount { get; private set; }

    /// <summary>Called after every frame (watchers that follow the run).</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Swaps the input device; the next frame reads the new one.</summary>
    public void UseInput(IInputSource input) => World.GetService<InputSystem>()!.Source = input;

    public void Frame()
    {
        Session.Frame(HeadlessRunner.FrameTime);
        FrameCount++;
        if (Session.LoadError is { } e) throw new InvalidOperationException("A scene failed to load", e);
        AfterFrame?.Invoke();
    }

    public void Dispose() => Session.Dispose();

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails with <paramref name="what"/> after <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Func<bool> done, string what, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            Frame();
        }
        Assert.Fail($"{what}: not within {maxFrames} frames");
    }

    /// <summary>The active button of that name, or null.</summary>
    public static Button? ActiveButton(string name)
    {
        var buttons = new List<Button>();
        EngineObject.FindObjectsOfType(buttons);
        return buttons.FirstOrDefault(b => b.GameObject.Name == name);
    }

    /// <summary>
    /// Why a finger at the centre of <paramref name="button"/> would not press it (not active, not interactable, or
    /// something else on top, named), or null when it would.
    /// </summary>
    public string? WhyNotTappable(Button? button, out Vector2 centre)
    {
        centre = default;
        if (button == null) return "no such button is active";
        if (!button.IsActiveAndEnabled || !button.Interactable || !Button.InteractableInHierarchy(button.GameObject))
            return $"'{button.GameObject.Name}' is not interactable";
        centre = button.GameObject.GetComponent<RectTransform>()!.GetScreenRect().Center;
        var hit = UIHitTest.Topmost(RenderRegistry.Of(World), centre);
        for (var t = hit != null ? hit.Transform : null; t != null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, button.GameObject)) return null;
        return $"a finger at ({centre.X:0}, {centre.Y:0}) on '{button.GameObject.Name}' lands on '{(hit != null ? hit.Name : "nothing")}'";
    }
}

/// <summary>A player's finger through scripted input: taps at the centre of what it is aimed at, and swipes.</summary>
internal sealed class Finger
{
    private readonly GameDriver _game;

    public Finger(GameDriver game, ScriptedInputSource input)
    {
        _game = game;
        Input = input;
    }

    public ScriptedInputSource Input { get; }

    /// <summary>Waits (up to <paramref name="maxFrames"/>) until the button called <paramref name="name"/> can be pressed at its centre, then taps it there.</summary>
    public void Tap(string name, int maxFrames = 300)
    {
        string? why = null;
        Vector2 centre = default;
        for (int i = 0; i < maxFrames; i++)
        {
            why = _game.WhyNotTappable(GameDriver.ActiveButton(name), out centre);
            if (why is null) break;
            _game.Frame();
        }
        Assert.True(why is null, $"Cannot tap '{name}': {why}");
        TapAt(centre);
    }

    /// <summary>Presses at <paramref name="point"/> for one frame and lifts the next, as a quick tap does; the click lands in the second frame.</summary>
    public void TapAt(Vector2 point)
    {
        Input.Press(point);
        _game.Frame();
        Input.Release();
        _game.Frame();
    }

    /// <summary>Touches at <paramref name="from"/>, slides to <paramref name="to"/> over <paramref name="frames"/> frames, holds still a frame and lifts.</summary>
    public void Swipe(Vector2 from, Vector2 to, int frames)
    {
        Input.Press(from);
        _game.Frame();
        for (int i = 1; i <= frames; i++)
        {
            Input.MoveTo(from.X + (to.X - from.X) * i / frames, from.Y + (to.Y - from.Y) * i / frames);
            _game.Frame();
        }
        _game.Frame();
        Input.Release();
        _game.Frame();
    }
}
