/*
 * Builds the advert scene in code and hands out its pieces, so tests can drive it by taps or
 * direct calls and read the result. The constructor lays out the UI first, then makes the service
 * and points it at those objects, then makes the placement, because each step needs what the one
 * before it made. Time moves only through the world inside the UI scene, which everything here
 * shares and which is disposed with it. Outcomes arrive through listeners that a placement
 * attaches to its own component.
 */
using System.Numerics;
using Railhaul.Engine.Adverts;
using Railhaul.Engine.Events;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Tests.UI;
using Railhaul.Engine.UI;

namespace Railhaul.Engine.Tests.Adverts;

/// <summary>
/// The advert set up the way the persistent scene does it: a service on its own object driving a full-screen overlay
/// (three cards, a countdown text, a run-down bar, a close button wired to <c>Close</c>), and a garage placement
/// whose bonus button calls its <c>Show</c>. Outcomes are counted.
/// </summary>
internal sealed class AdvertRig : IDisposable
{
    public readonly UITestScene Ui = new();
    public readonly RewardedAdvertService Service;
    public readonly GameObject Overlay;
    public readonly GameObject[] Cards;
    public readonly Text Countdown;
    public readonly Image Bar;
    public readonly RectTransform CloseButton;
    public readonly RectTransform BonusButton;
    public readonly Placement Bonus;

    public AdvertRig()
    {
        BonusButton = Ui.Rect("Bonus", null, new(300, 120), new(0, -600));
        Overlay = Ui.Rect("Advert", null, new(1080, 1920), Vector2.Zero).GameObject;
        Cards = new GameObject[3];
        for (int i = 0; i < Cards.Length; i++) Cards[i] = Ui.Rect("Card " + i, Overlay.Transform, new(900, 1400), Vector2.Zero).GameObject;
        // Rect adds an Image unless told otherwise, which the bar relies on just below; the
        // countdown asks for none because it gets a Text instead.
        var countdown = Ui.Rect("Countdown", Overlay.Transform, new(600, 100), new(0, 800), graphic: false);
        Countdown = countdown.GameObject.AddComponent<Text>();
        Bar = Ui.Rect("Bar", Overlay.Transform, new(900, 30), new(0, 700)).GameObject.GetComponent<Image>()!;
        CloseButton = Ui.Rect("Close", Overlay.Transform, new(120, 120), new(460, 860));
        // Hidden before the service exists, so an overlay found active later was put up by an
        // advert.
        Overlay.SetActive(false);

        Service = new GameObject("Adverts").AddComponent<RewardedAdvertService>();
        Service.overlay = Overlay;
        Service.cards = Cards;
        Service.countdownText = Countdown;
        Service.progress = Bar.GameObject;
        // Operations are bound by name, so renaming Close or Show breaks these buttons at run time
        // and not at compile time.
        Wire(CloseButton, Service, "Close");

        // No service is assigned here: the placement has to find one itself when Show is called.
        Bonus = new Placement("Bonus Money");
        Wire(BonusButton, Bonus.Component, "Show");
    }

    private static void Wire(RectTransform button, EngineObject target, string operation)
        => button.GameObject.AddComponent<Button>().onClick.calls.Add(new EventCall(target, operation, CallArgument.None));

    public void Frames(int n, float dt = TestWorld.Frame) => Ui.W.Frames(n, dt);

    /// <summary>
    /// The centre is worked out at the moment of the tap, so the tap follows a button that was
    /// moved or resized since the rig was built.
    /// </summary>
    public void Tap(RectTransform button)
    {
        var c = button.GetScreenRect().Center;
        Ui.Tap(c.X, c.Y);
    }

    public void Dispose() => Ui.Dispose();

    /// <summary>A placement with its outcomes counted.</summary>
    internal sealed class Placement
    {
        public readonly RewardedAdvertPlacement Component;
        /// <summary>
        /// These live outside the component, so they can still be read after a test destroys the
        /// placement's object.
        /// </summary>
        public int Rewarded, ClosedEarly;

        public Placement(string name)
        {
            Component = new GameObject(name).AddComponent<RewardedAdvertPlacement>();
            Component.onRewarded.AddListener(() => Rewarded++);
            Component.onClosedEarly.AddListener(() => ClosedEarly++);
        }

        /// <summary>
        /// Both counts in one value, so a single assertion also catches an outcome of the wrong
        /// kind: (1, 0) means rewarded once and not closed early.
        /// </summary>
        public (int rewarded, int closedEarly) Outcome => (Rewarded, ClosedEarly);
    }
}
