using System.Numerics;
using Railhaul.Desktop.Autoplay;
using Railhaul.Engine.Adverts;
using Railhaul.Engine.Events;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Railhaul.Engine.UI;
using Vantor_Template;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The pilot's choices on small courses built in code: which lane it steers for, given what lies ahead, and that
/// it steers by holding the pointer to the side of where it touched down.
/// </summary>
public sealed class AutoPilotTests
{
    private sealed class Course : IDisposable
    {
        public readonly EngineHost Host = new(new World { RethrowExceptions = true });
        public readonly AutoPilot Pilot = new();
        public readonly Player Player;
        public readonly List<Vector2> Pointer = new();

        public Course()
        {
            Host.World.MakeCurrent();
            InputSystem.Install(Host.World, Pilot);
            PointerRouter.Install(Host.World);
            var vehicle = new GameObject("vehicle") { Tag = "Player" };
            var controller = vehicle.AddComponent<CustomCharacterController>();
            controller.useAutoRun = false;
            controller.horizontalControlType = HorizontalControlType.Strafe;
            Player = vehicle.AddComponent<Player>();
            Player.customCharacterController = controller;
            Player.carts = vehicle.AddComponent<Vantor_Template.OrderedObjects>();
        }

        public GameObject At(string name, Vector3 position)
        {
            var go = new GameObject(name);
            go.Transform.Position = position;
            return go;
        }

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Host.RunFrame(1f / 60f);
                var m = Input.MousePosition;
                Pointer.Add(new Vector2(m.X, m.Y));
            }
        }

        public void Dispose() => Host.Dispose();
    }

    public enum Ahead { PickaxeLeftSwordRight, LoneCartLeft, PistonPunchingIntoACartsLane, CartLeftBeyondNarrowBorders }

    [Theory]
    [InlineData(Ahead.PickaxeLeftSwordRight, 1.2f, 2.2f)]       // swords pay, pickaxes are worth nothing
    [InlineData(Ahead.LoneCartLeft, -2.2f, -1.2f)]              // go and get it
    [InlineData(Ahead.PistonPunchingIntoACartsLane, -2.6f, -0.4f)] // the cart is not worth a train knocked off
    [InlineData(Ahead.CartLeftBeyondNarrowBorders, -1.05f, -0.9f)] // as near as the vehicle's borders let it go
    public void Steers_for_the_lane_that_pays_and_away_from_what_hurts(Ahead ahead, float low, float high)
    {
        using var c = new Course();
        switch (ahead)
        {
            case Ahead.PickaxeLeftSwordRight:
                c.At("pickaxes", new Vector3(-1.7f, 0f, 12f)).AddComponent<Portal>().portalType = PortalType.PickaxeAnvil;
                c.At("swords", new Vector3(1.7f, 0f, 12f)).AddComponent<Portal>().portalType = PortalType.SwordAnvil;
                break;
            case Ahead.LoneCartLeft:
                c.At("cart", new Vector3(-1.7f, 0f, 10f)).AddComponent<Cart>();
                break;
            case Ahead.CartLeftBeyondNarrowBorders:
                c.At("cart", new Vector3(-1.7f, 0f, 10f)).AddComponent<Cart>();
                var borders = c.Player.GameObject.AddComponent<RunnerBorders>();
                (borders.leftBorder, borders.rightBorder) = (-1f, 1f);
                break;
            case Ahead.PistonPunchingIntoACartsLane:
                c.At("cart", new Vector3(1.7f, 0f, 10f)).AddComponent<Cart>();
                var piston = c.At("piston", new Vector3(4.3f, 0f, 9f));
                var head = c.At("head", new Vector3(4.0f, 0.7f, 9f));
                var pusher = piston.AddComponent<Pusher>();
                pusher.piston = head;
                pusher.destinationPosition = new Vector3(-3.4f, 0f, 0f);
                break;
        }
        c.Run(40);

        Assert.InRange(c.Pilot.Target, low, high);
        // Steering is a held pointer pushed to the side of the target, from where it touched down.
        float start = c.Pointer[0].X;
        float last = c.Pointer[^1].X;
        Assert.True(Input.GetMouseButton(0), "the pilot does not hold the screen while steering");
        Assert.Equal(MathF.Sign(c.Pilot.Target), MathF.Sign(last - start));
    }

    // A wagon runs to and fro along the middle lane from z 2 to z 11; the vehicle is in the right lane, a free cart
    // waits in the left one. Cutting across while the wagon is alongside would put the first cart, and with it the
    // whole train, in its way; once the wagon is far enough ahead, crossing before it is safe.
    [Theory]
    [InlineData(2f, 1.1f, 2.6f)]     // alongside: stays on its side
    [InlineData(30f, -2.2f, -1.2f)]  // 30 m ahead: crosses for the cart
    public void Does_not_steer_across_a_moving_wagon_alongside_the_train(float wagonZ, float low, float high)
    {
        using var c = new Course();
        c.Player.Transform.Position = new Vector3(1.7f, 0f, 0f);
        c.At("cart", new Vector3(-1.7f, 0f, 6f)).AddComponent<Cart>();
        var wagon = c.At("wagon", new Vector3(-4.9f, 0f, wagonZ));
        var body = c.At("body", new Vector3(0f, 0.65f, wagonZ));
        body.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1.1f, 1.5f);
        var pusher = wagon.AddComponent<Pusher>();
        pusher.piston = body;
        pusher.destinationPosition = new Vector3(0f, 0f, 9f);
        c.Run(40);

        Assert.InRange(c.Pilot.Target, low, high);
    }

    [Fact]
    public void Keeps_off_the_screen_while_a_rewarded_advert_plays_so_it_runs_to_its_reward()
    {
        using var c = new Course();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var overlay = new GameObject("Advert");
        overlay.Transform.SetParent(canvas.Transform, false);
        overlay.AddComponent<RectTransform>().Stretch();
        overlay.AddComponent<Image>();
        var close = new GameObject("Close");
        close.Transform.SetParent(overlay.Transform, false);
        close.AddComponent<RectTransform>().sizeDelta = new Vector2(120, 120);
        close.AddComponent<Image>();
        overlay.SetActive(false);
        var service = new GameObject("Adverts").AddComponent<RewardedAdvertService>();
        service.overlay = overlay;
        close.AddComponent<Button>().onClick.calls.Add(new EventCall(service, "Close", CallArgument.None));
        var placement = new GameObject("Bonus Money").AddComponent<RewardedAdvertPlacement>();
        int rewarded = 0, closedEarly = 0;
        placement.onRewarded.AddListener(() => rewarded++);
        placement.onClosedEarly.AddListener(() => closedEarly++);

        c.Run(20);
        Assert.True(Input.GetMouseButton(0), "the pilot should be steering before the advert");
        placement.Show();
        while (service.IsShowing)
        {
            c.Run(1);
            Assert.False(Input.GetMouseButton(0));
        }
        Assert.Equal((1, 0, 0), (rewarded, closedEarly, c.Pilot.Taps));

        c.Run(5);
        Assert.True(Input.GetMouseButton(0), "the pilot should steer again once the card is gone");
    }

    [Fact]
    public void Does_not_steer_while_the_vehicle_waits_for_its_run()
    {
        using var c = new Course();
        c.Player.customCharacterController!.IsActive = false;
        c.At("cart", new Vector3(-1.7f, 0f, 10f)).AddComponent<Cart>();
        c.Run(20);
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(0, c.Pilot.Taps);
    }
}
