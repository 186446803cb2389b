/*
 * Drops dynamic bodies onto a static floor and checks which rules of the floor's collision
 * components are raised, in what order and with which object. Rules are added to the enter, stay
 * and exit lists before the body is created, and their recorders write "label:object" into _log.
 * The world is then stepped long enough for the body to land. Enter and stay stop at the first
 * match, while exit goes through the whole list. The contact handler is tested the same way, but
 * it passes on points and normals in place of an object.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Vantor_Template;

namespace Railhaul.Game.Tests.Contacts;

public sealed class OnCollisionHelperTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly List<string> _log = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The box is 1 high and centred at -0.5, so its top face lies at y = 0, the height the contact
    /// points are compared with.
    /// </summary>
    private static GameObject Floor()
    {
        var g = new GameObject("Floor") { Tag = "Floor" };
        g.Transform.Position = new Vector3(0f, -0.5f, 0f);
        g.AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
        return g;
    }

    /// <summary>
    /// With radius 0.5 and its centre at 1 the ball starts 0.5 above the floor, so the contact
    /// begins during the run and not at creation. That fall takes about 0.32 s at 9.81 m/s², or 16
    /// steps of 0.02 s, well within the 40 steps the tests allow.
    /// </summary>
    private static GameObject Ball(string name, string tag, float y = 1f)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = new Vector3(0f, y, 0f);
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        go.AddComponent<Rigidbody>();
        return go;
    }

    [Fact]
    public void Enter_raises_only_the_first_matching_rule_exit_raises_every_matching_rule_in_order()
    {
        var h = Floor().AddComponent<OnCollisionHelper>();
        h.onCollisionEnter.Add(ContactFixture.Rule(GameTag.Cart, ContactFixture.Recorder("Enter1", _log)));
        h.onCollisionEnter.Add(ContactFixture.Rule(GameTag.Cart, ContactFixture.Recorder("Enter2", _log)));
        h.onCollisionExit.Add(ContactFixture.Rule(GameTag.Cart, ContactFixture.Recorder("Exit1", _log)));
        // The tag Floor does not fit the ball, so this rule can match only through its any-tag
        // flag.
        h.onCollisionExit.Add(ContactFixture.Rule(GameTag.Floor, ContactFixture.Recorder("Exit2", _log), allTags: true));
        // A matching rule without an event must neither throw nor keep Exit3 behind it from being
        // raised.
        h.onCollisionExit.Add(ContactFixture.Rule(GameTag.Cart, null));
        h.onCollisionExit.Add(ContactFixture.Rule(GameTag.Cart, ContactFixture.Recorder("Exit3", _log)));
        var ball = Ball("Cart1", "Cart");
        _w.Steps(40);
        Assert.Equal(new[] { "Enter1:Cart1" }, _log);
        // The upward push ends the contact, and five steps (0.1 s) are too short for the ball to
        // fall back and log a second enter.
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 8f, 0f);
        _w.Steps(5);
        Assert.Equal(new[] { "Enter1:Cart1", "Exit1:Cart1", "Exit2:Cart1", "Exit3:Cart1" }, _log);
    }

    [Fact]
    public void Stay_ignores_any_tag_rules_and_takes_the_first_tag_match()
    {
        var h = Floor().AddComponent<OnCollisionHelper>();
        // The any-tag rule stands first on purpose: if stay honoured the flag, "All" would be
        // logged and the Cart rule would never be reached.
        h.onCollisionStay.Add(ContactFixture.Rule(GameTag.Player, ContactFixture.Recorder("All", _log), allTags: true));
        h.onCollisionStay.Add(ContactFixture.Rule(GameTag.Cart, ContactFixture.Recorder("Cart", _log)));
        h.onCollisionStay.Add(ContactFixture.Rule(GameTag.Cart, ContactFixture.Recorder("Cart2", _log)));
        Ball("C", "Cart");
        _w.Steps(40);
        Assert.NotEmpty(_log);
        Assert.All(_log, e => Assert.Equal("Cart:C", e));
    }

    [Fact]
    public void Enter_falls_back_to_the_mediator_owner_and_passes_the_touching_object()
    {
        var h = Floor().AddComponent<OnCollisionHelper>();
        h.onCollisionEnter.Add(ContactFixture.Rule(GameTag.Cart, ContactFixture.Recorder("Cart", _log)));
        var owner = new GameObject("Owner") { Tag = "Cart" };
        // The ball's own tag fits no rule, so the match can come only from the tag of the owner
        // its mediator names. The event still receives the ball, because the rule does not ask for
        // the owner to be sent.
        var ball = Ball("Wreck", "Untagged");
        ball.AddComponent<Mediator>().owner = owner;
        _w.Steps(40);
        Assert.Equal(new[] { "Cart:Wreck" }, _log);
    }

    [Fact]
    public void Contact_handler_reports_every_point_and_is_used_up_only_by_a_match()
    {
        var floor = Floor();
        var handler = floor.AddComponent<OnCollisionContactHandler>();
        // A single-use handler stops after its first matching collision. The three bodies below
        // test this in turn: one that does not match, one that does, and one that comes too late.
        handler.singleUse = true;
        var points = new List<PairVector3>();
        var ev = new Event_System.PairVector3Event();
        ev.AddListener(points.Add);
        handler.onCollisionEnter.Add(new PairGameTagPairVector3InspectorEvent { gameTag = GameTag.Cart, inspectorEventPairVector3 = ev });

        var box = new GameObject("Box") { Tag = "Player" };
        box.Transform.Position = new Vector3(3f, 0.6f, 0f);
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>();
        _w.Steps(30);
        Assert.Empty(points);
        Assert.False(handler.AlreadyUsed);

        var cart = new GameObject("Cart") { Tag = "Cart" };
        // The bodies land about three units apart, so each touches the floor and none of the
        // others.
        cart.Transform.Position = new Vector3(-3f, 0.6f, 0f);
        cart.AddComponent<BoxCollider>();
        cart.AddComponent<Rigidbody>();
        _w.Steps(30);
        Assert.True(handler.AlreadyUsed);
        // One collision may raise the event several times, once for each contact point, so the
        // number is given as a range.
        Assert.InRange(points.Count, 1, 8);
        Assert.All(points, p => Assert.Equal(0f, p.a.Y, 1));
        Assert.All(points, p => Assert.Equal(-1f, p.b.Y, 2)); // the floor sees the normal pointing from the cart down into it
        int count = points.Count;

        var second = new GameObject("Cart2") { Tag = "Cart" };
        second.Transform.Position = new Vector3(0f, 0.6f, 3f);
        second.AddComponent<BoxCollider>();
        second.AddComponent<Rigidbody>();
        _w.Steps(30);
        // The second cart has the right tag and lands like the first, so an unchanged count shows
        // that the handler was used up.
        Assert.Equal(count, points.Count);
    }

    [Fact]
    public void Inactive_flag_silences_the_collision_components()
    {
        var floor = Floor();
        var h = floor.AddComponent<OnCollisionHelper>();
        // The any-tag rule would match whatever lands, so an empty log can only come from the
        // inactive flag.
        h.onCollisionEnter.Add(ContactFixture.Rule(GameTag.Cart, ContactFixture.Recorder("Enter", _log), allTags: true));
        h.onCollisionStay.Add(ContactFixture.Rule(GameTag.Cart, ContactFixture.Recorder("Stay", _log)));
        h.IsActive = false;
        Ball("C", "Cart");
        _w.Steps(40);
        Assert.Empty(_log);
    }
}
