using System.Numerics;
using Railhaul.Engine.Adverts;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.Timing;
using Railhaul.Engine.UI;
using Vantor_Template;

namespace Railhaul.Desktop.Autoplay;

/// <summary>
/// A built-in player. It is the input device: at the start of every frame it looks at the game the way a player
/// does (which buttons are on screen, what lies on the track ahead) and answers with the pointer only, so
/// everything it does goes through the input system, the UI's pointer routing and the touch steering exactly as
/// a finger would. It taps a button once it has been on screen for a moment, and while the vehicle runs it holds
/// a finger down and slides it sideways to steer: towards free carts, under loaders while the train has empty
/// carts, through portals that raise the cargo's value, away from portals that lower it and from pistons, and never
/// across the path of a piston or a moving wagon that is alongside the train.
/// Between levels, on the tap-to-play screen, it shops when the money covers the next random purchase: it opens
/// the garage, taps the random purchase (again while the money covers the next one) and closes the garage with the
/// play button. Those three are the only garage buttons it ever touches, and the garage button only when it means
/// to shop; a purchase the garage refuses is not tried again until the purchase counter moves.
/// In drone runs it also keeps the train out of the way of diving drones (<see cref="DroneAvoidance"/>).
/// While a rewarded advert plays it keeps its hands off the screen: the only button on the card is the one that
/// gives the reward up.
/// In the window the real device still gives the screen size and the keys; the mouse is ignored.
/// </summary>
public sealed class AutoPilot : IInputSource
{
    /// <summary>Seconds a button must have been showing before the pilot taps it.</summary>
    public const float ButtonDelay = 0.6f;

    /// <summary>The button on the tap-to-play screen that opens the garage.</summary>
    public const string GarageButtonName = "Garage Button";
    /// <summary>The garage's random purchase.</summary>
    public const string RandomBuyButtonName = "Random Buy Button";
    /// <summary>The garage's play button, which closes it.</summary>
    public const string CloseGarageButtonName = "Close Garage Button";

    private const float LaneLimit = 2.6f, LaneStep = 0.1f, CartSpacing = 2.25f;

    private readonly IInputSource? _device;
    private readonly List<Button> _buttons = new();
    private readonly List<Cart> _carts = new();
    private readonly List<Portal> _portals = new();
    private readonly List<Loader> _loaders = new();
    private readonly List<Pusher> _pistons = new();
    private readonly List<RewardedAdvertService> _adverts = new();
    private readonly DroneAvoidance _drones = new();
    private readonly float[] _lanes;
    private readonly float[] _scores;
    private readonly bool[] _blocked;

    private Vector2 _pointer;
    private bool _held;
    private Button? _seenButton;
    private float _seenFor;
    private bool _tapReleasePending;
    private float _anchorX, _anchorY;
    private bool _steering;
    private float _target;

    private Inventory? _inventory;
    private InventoryScreen? _garageScreen;
    // The purchase counter when the pilot tapped the random purchase, until it has seen what the tap did; -1 for none.
    private int _buyTappedAt = -1;
    // The purchase counter at which the garage refused a random purchase it announced as possible; -1 for none.
    private int _refusedAt = -1;

    /// <param name="device">The real device, for the screen size and the keys (the window); none headless.</param>
    /// <param name="screenWidth">Screen width in pixels without a device.</param>
    /// <param name="screenHeight">Screen height in pixels without a device.</param>
    public AutoPilot(IInputSource? device = null, int screenWidth = 1080, int screenHeight = 1920)
    {
        _device = device;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        int n = (int)MathF.Round(2f * LaneLimit / LaneStep) + 1;
        _lanes = new float[n];
        _scores = new float[n];
        _blocked = new bool[n];
        for (int i = 0; i < n; i++) _lanes[i] = -LaneLimit + i * LaneStep;
    }

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>Taps made so far (buttons pressed and released).</summary>
    public int Taps { get; private set; }

    /// <summary>The lane the pilot steers for now (world x).</summary>
    public float Target => _target;

    void IInputSource.Read(InputSnapshot state)
    {
        if (_device is not null)
        {
            _device.Read(state);
            ScreenWidth = state.ScreenWidth;
            ScreenHeight = state.ScreenHeight;
        }
        else
        {
            state.ScreenWidth = ScreenWidth;
            state.ScreenHeight = ScreenHeight;
        }
        if (World.HasCurrent) Decide(Time.UnscaledDeltaTime);
        state.PointerPosition = _pointer;
        state.SetButton(0, _held);
        state.SetButton(1, false);
        state.SetButton(2, false);
    }

    private void Decide(float dt)
    {
        if (AdvertShowing())
        {
            // Lift the finger (a pending tap release included) and look at nothing until the card is gone.
            _tapReleasePending = false;
            _seenButton = null;
            StopSteering();
            return;
        }

        // A tap is a press in one frame and a release in the next.
        if (_tapReleasePending)
        {
            _tapReleasePending = false;
            _held = false;
            return;
        }

        NoteRefusedPurchase();
        var button = ButtonToTap(out var at);
        if (button)
        {
            if (_steering) { StopSteering(); return; }
            if (!ReferenceEquals(button, _seenButton)) { _seenButton = button; _seenFor = 0f; }
            _seenFor += dt;
            if (_seenFor >= ButtonDelay)
            {
                _pointer = at;
                _held = true;
                _tapReleasePending = true;
                _seenButton = null;
                Taps++;
                if (button!.GameObject.Name == RandomBuyButtonName && _inventory) _buyTappedAt = _inventory!.CurrentRandomItemRandomId;
            }
            return;
        }
        _seenButton = null;

        var player = EngineObject.FindFirstObjectOfType<Player>();
        var drive = player ? player!.GetComponent<WheeledDrive>() : null;
        if (drive && drive!.IsWheeled)
        {
            if (drive.car && drive.car!.IsActive && drive.car.IsThrottling) Steer(player!, drive.car);
            else if (_steering) StopSteering();
            return;
        }
        var controller = player ? player!.customCharacterController : null;
        if (!player || !controller || !controller!.IsActive)
        {
            if (_steering) StopSteering();
            return;
        }
        Steer(player!, null);
    }

    private void StopSteering()
    {
        _steering = false;
        _held = false;
    }

    private bool AdvertShowing()
    {
        _adverts.Clear();
        EngineObject.FindObjectsOfType(_adverts);
        foreach (var a in _adverts)
            if (a && a.IsShowing) return true;
        return false;
    }

    // ---- buttons

    /// <summary>
    /// The button to tap now, with the point to tap: in the garage the random purchase while it shops, else the
    /// play button that closes the garage; elsewhere the garage button while it shops, else the first tappable
    /// button that is not the garage's. Null when none shows.
    /// </summary>
    private Button? ButtonToTap(out Vector2 at)
    {
        at = default;
        _buttons.Clear();
        EngineObject.FindObjectsOfType(_buttons);
        var registry = RenderRegistry.Of(World.Current);
        bool shopping = WantsToShop();
        var garage = OpenGarage();
        if (garage)
        {
            // Nothing else in there is ever touched: not the bonus advert, the vehicle arrows, the buy button or the grids.
            if (shopping && Tappable(registry, RandomBuyButtonName, garage, out var buy, out at)) return buy;
            return Tappable(registry, CloseGarageButtonName, garage, out var close, out at) ? close : null;
        }
        if (shopping && Tappable(registry, GarageButtonName, null, out var door, out at)) return door;
        foreach (var b in _buttons)
        {
            if (b && b.GameObject.Name == GarageButtonName) continue;
            if (IsTappable(registry, b, out at)) return b;
        }
        return null;
    }

    /// <summary>The tappable button called <paramref name="name"/> (under <paramref name="under"/> when given).</summary>
    private bool Tappable(RenderRegistry registry, string name, GameObject? under, out Button? button, out Vector2 at)
    {
        foreach (var b in _buttons)
        {
            if (!b || b.GameObject.Name != name || (under && !IsAtOrBelow(b.GameObject, under!))) continue;
            if (!IsTappable(registry, b, out at)) continue;
            button = b;
            return true;
        }
        button = null;
        at = default;
        return false;
    }

    /// <summary>Active, interactable, and the pointer at its centre would hit it (nothing lies over it).</summary>
    private static bool IsTappable(RenderRegistry registry, Button b, out Vector2 at)
    {
        at = default;
        if (!b || !b.IsActiveAndEnabled || !b.interactable || !Button.InteractableInHierarchy(b.GameObject)) return false;
        var rt = b.GameObject.GetComponent<RectTransform>();
        if (!rt) return false;
        var center = rt!.GetScreenRect().Center;
        var hit = UIHitTest.Topmost(registry, center);
        if (!hit || !IsAtOrBelow(hit!, b.GameObject)) return false;
        at = center;
        return true;
    }

    // ---- the garage

    /// <summary>The garage screen's object while it shows, else null.</summary>
    private GameObject? OpenGarage()
    {
        if (!_garageScreen) _garageScreen = EngineObject.FindFirstObjectOfType<InventoryScreen>(includeInactive: true);
        return _garageScreen && _garageScreen!.GameObject.ActiveInHierarchy ? _garageScreen.GameObject : null;
    }

    private Inventory? FindInventory()
    {
        if (!_inventory) _inventory = EngineObject.FindFirstObjectOfType<Inventory>(includeInactive: true);
        return _inventory ? _inventory : null;
    }

    /// <summary>The garage says the money covers the next random purchase, and has not refused that one already.</summary>
    private bool WantsToShop()
    {
        var inventory = FindInventory();
        // Before it has loaded the stored counters and money, the garage's word means nothing.
        if (inventory == null || inventory.items == null) return false;
        return inventory.IsAvailableRandomBuy && inventory.CurrentRandomItemRandomId != _refusedAt;
    }

    // The click lands in the frame of the release, so the frame after it shows whether the counter moved.
    private void NoteRefusedPurchase()
    {
        if (_buyTappedAt < 0) return;
        var inventory = FindInventory();
        if (inventory != null && inventory.CurrentRandomItemRandomId == _buyTappedAt) _refusedAt = _buyTappedAt;
        _buyTappedAt = -1;
    }

    private static bool IsAtOrBelow(GameObject hit, GameObject button)
    {
        for (Transform? t = hit.Transform; t; t = t!.Parent)
            if (ReferenceEquals(t!.GameObject, button)) return true;
        return false;
    }

    // ---- steering

    /// <param name="car">The car that drives the vehicle on its wheels, or null when it runs on the character controller.</param>
    private void Steer(Player player, CarController? car)
    {
        var p = player.Transform.Position;
        if (!_steering)
        {
            // Touch down low in the middle of the screen, the way a thumb would.
            _anchorX = ScreenWidth * 0.5f;
            _anchorY = ScreenHeight * 0.25f;
            _pointer = new Vector2(_anchorX, _anchorY);
            _held = true;
            _steering = true;
            _target = p.X;
            return;
        }

        int trainCount = player.carts ? player.carts!.objects.Count : 0;
        int emptyCarts = 0;
        if (player.carts)
            foreach (var go in player.carts!.objects)
            {
                var c = go ? go.GetComponent<Cart>() : null;
                if (c && c!.cargo && !c.cargo!.spawnedCargo) emptyCarts++;
            }
        float trainLength = trainCount * CartSpacing + 3f;
        // Lanes beyond the vehicle's side borders cannot be reached; a narrow track narrows the choice.
        var borders = player.GameObject.GetComponent<RunnerBorders>();
        float left = borders ? MathF.Max(-LaneLimit, borders!.leftBorder) : -LaneLimit;
        float right = borders ? MathF.Min(LaneLimit, borders!.rightBorder) : LaneLimit;
        _target = ChooseLane(p, trainLength, trainCount, emptyCarts, car, left, right);

        float sensitivity = 7f;
        var touch = EngineObject.FindFirstObjectOfType<SimpleTouchInput>();
        if (touch && touch!.OffsetRelativeMultiplier > 0f) sensitivity = touch.OffsetRelativeMultiplier;

        // The touch steering turns the finger's offset from where it touched down into a sideways speed
        // (offset × sensitivity / screen width, clamped to ±1 by the controller): a proportional pull to the lane.
        float error = _target - p.X;
        float want = Math.Clamp(error * 1.6f, -1f, 1f);
        if (MathF.Abs(error) < 0.04f) want = 0f;
        if (car) want = SteerWheels(car!, error);
        float x = _anchorX + want * ScreenWidth / sensitivity;
        _pointer = new Vector2(Math.Clamp(x, 1f, ScreenWidth - 1f), _anchorY);
        _held = true;
    }

    /// <summary>
    /// A car takes only the side of the command: it turns its wheels that way, a step per physics step, and back
    /// when the finger is centred. Aim for a heading that closes the gap to the lane, damped by how fast it already turns.
    /// </summary>
    private static float SteerWheels(CarController car, float error)
    {
        var body = car.GetComponent<Rigidbody>();
        if (!body) return 0f;
        var forward = car.Transform.Forward;
        float heading = MathF.Atan2(forward.X, forward.Z);
        float wanted = Math.Clamp(error * 0.22f, -0.35f, 0.35f);
        float u = (wanted - heading) - 0.35f * body!.AngularVelocity.Y;
        return MathF.Abs(u) < 0.02f ? 0f : MathF.Sign(u) * 0.5f;
    }

    private float ChooseLane(Vector3 p, float trainLength, int trainCount, int emptyCarts, CarController? car, float left, float right)
    {
        // A car changes lanes slowly and its train swings behind it: it looks further ahead and gives pistons more room.
        float pistonAhead = car ? 26f : 16f, pistonRoom = car ? 1.9f : 1.1f;
        Array.Clear(_scores);
        for (int i = 0; i < _lanes.Length; i++)
        {
            float x = _lanes[i];
            _scores[i] = -0.04f * x * x + 0.4f * Bump(x - _target, 0.5f);
        }

        _carts.Clear();
        EngineObject.FindObjectsOfType(_carts);
        foreach (var c in _carts)
        {
            if (!c || c.isConnected || !c.isAllowedConnecting) continue;
            var cp = c.Transform.Position;
            float dz = cp.Z - p.Z;
            if (dz < -0.5f || dz > 30f) continue;
            Add(cp.X, 0.75f, 3f / (1f + dz / 8f));
        }

        _loaders.Clear();
        EngineObject.FindObjectsOfType(_loaders);
        if (emptyCarts > 0 || trainCount == 0)
            foreach (var l in _loaders)
            {
                if (!l || !l.cargoSpawner) continue;
                var sp = l.cargoSpawner!.Position;
                float dz = sp.Z - p.Z;
                if (dz < -trainLength || dz > 28f) continue;
                Add(sp.X, 0.8f, dz < 0f ? 2.5f : 2f / (1f + dz / 10f));
            }

        _portals.Clear();
        EngineObject.FindObjectsOfType(_portals);
        foreach (var portal in _portals)
        {
            if (!portal) continue;
            var pp = portal.Transform.Position;
            float dz = pp.Z - p.Z;
            if (dz < -trainLength || dz > 32f) continue;
            float worth = PortalWorth(portal.portalType);
            // Once the vehicle is through, the train still has to follow it through: hold the lane.
            float weight = dz < 0f ? 7f : 5f / (1f + dz / 12f);
            Add(pp.X, worth > 0f ? 0.55f : 0.9f, worth * weight);
        }

        Array.Clear(_blocked);
        _pistons.Clear();
        EngineObject.FindObjectsOfType(_pistons);
        foreach (var piston in _pistons)
        {
            if (!piston || !piston.piston) continue;
            // The zone the head sweeps: across the track for a piston, along a lane for a wagon that runs on it.
            var rest = piston.defaultPistonPosition;
            var reach = rest + piston.destinationPosition;
            // Half the head's width and half a cart's detector keep the carts clear of it; a car, whose train swings
            // behind it, gives more room and looks further ahead.
            var box = piston.piston!.GetComponent<BoxCollider>();
            var half = box ? Vector3.Abs(box!.Size * piston.piston.Transform.LossyScale) * 0.5f : new Vector3(0.3f, 0f, 0.65f);
            float margin = half.X + 0.8f + (pistonRoom - 1.1f);
            float near = MathF.Min(rest.Z, reach.Z) - half.Z - p.Z, far = MathF.Max(rest.Z, reach.Z) + half.Z - p.Z;
            if (far < -trainLength - 1f || near > pistonAhead) continue;
            float lo = MathF.Min(rest.X, reach.X) - margin, hi = MathF.Max(rest.X, reach.X) + margin;
            // Alongside the vehicle or the train now: steering across the zone would take the train through it.
            bool alongside = near < 8f;
            for (int i = 0; i < _lanes.Length; i++)
                if (_lanes[i] > lo && _lanes[i] < hi)
                {
                    _scores[i] -= 12f;
                    if (alongside) _blocked[i] = true;
                }
        }

        _drones.Penalise(_lanes, _scores, p, trainLength);

        // Only lanes reached without crossing a zone that is alongside count (from inside one, any lane will do).
        int here = Math.Clamp((int)MathF.Round((p.X + LaneLimit) / LaneStep), 0, _lanes.Length - 1);
        int first = 0, last = _lanes.Length - 1;
        if (!_blocked[here])
        {
            first = here;
            while (first > 0 && !_blocked[first - 1]) first--;
            last = here;
            while (last < _lanes.Length - 1 && !_blocked[last + 1]) last++;
        }
        while (first < last && _lanes[first] < left - 0.01f) first++;
        while (last > first && _lanes[last] > right + 0.01f) last--;
        int best = first;
        for (int i = first + 1; i <= last; i++)
            if (_scores[i] > _scores[best]) best = i;
        return _lanes[best];
    }

    private static float PortalWorth(PortalType type) => type switch
    {
        PortalType.PickaxeAnvil => -1f,     // pickaxes are worth nothing
        PortalType.OreSmelter => 1f,
        PortalType.IngotUpgrader => 1.2f,
        PortalType.SwordAnvil => 1.1f,      // swords are worth a little more than armour
        PortalType.ArmorAnvil => 1f,
        _ => 0.5f,
    };

    private void Add(float center, float width, float weight)
    {
        for (int i = 0; i < _lanes.Length; i++) _scores[i] += weight * Bump(_lanes[i] - center, width);
    }

    private static float Bump(float d, float width) => MathF.Exp(-(d * d) / (2f * width * width));
}
