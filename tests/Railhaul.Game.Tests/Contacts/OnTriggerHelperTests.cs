/*
 * Places kinematic visitors inside a trigger zone at the origin and checks which rule of
 * OnTriggerHelper answers and which object its event receives. Helper builds the zone with its
 * enter rules in the order given, and ContactFixture supplies the visitors, the mediated parts and
 * the recorders that write into _log. A visitor can match by its own tag or through the owner
 * named by its mediator, and useTagCheck switches the first way off. The tests run a few physics
 * steps and compare the log.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
namespace Railhaul.Game.Tests.Contacts;

public sealed class OnTriggerHelperTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly List<string> _log = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The order of the arguments is the order of the rules, and the tests rely on it because the
    /// search ends at the first match.
    /// </summary>
    private OnTriggerHelper Helper(params PairGameTagInspectorEvent[] enterRules)
    {
        var h = ContactFixture.Zone().AddComponent<OnTriggerHelper>();
        h.OnEnterRules.AddRange(enterRules);
        return h;
    }

    [Theory]
    [InlineData("Cart", "A:Visitor")]
    [InlineData("Player", "B:Visitor")]
    [InlineData("Untagged", "B:Visitor")]
    [InlineData("cart", "B:Visitor")] // tags compare case-sensitively
    public void First_matching_rule_wins(string tag, string expected)
    {
        // The second rule accepts any tag, so "A" shows that the exact match in front ended the
        // search, and "B" that the first rule did not match.
        Helper(ContactFixture.Rule(GameTag.Cart, ContactFixture.Recorder("A", _log)),
               ContactFixture.Rule(GameTag.Player, ContactFixture.Recorder("B", _log), allTags: true));
        ContactFixture.Visitor("Visitor", tag);
        _w.Steps(3);
        Assert.Equal(new[] { expected }, _log);
    }

    [Theory]
    [InlineData(false, "Cart:Part")]
    [InlineData(true, "Cart:CartRoot")]
    public void Mediator_owner_tag_matches_and_may_be_sent_instead(bool sendOwner, string expected)
    {
        // The rule matches by the owner's tag in both cases. The flag decides only whether the
        // event receives the touching part or the owner.
        Helper(ContactFixture.Rule(GameTag.Cart, ContactFixture.Recorder("Cart", _log), sendOwner: sendOwner));
        var root = new GameObject("CartRoot") { Tag = "Cart" };
        root.AddComponent<Rigidbody>().IsKinematic = true;
        ContactFixture.MediatedPart(root);
        root.Transform.Position = new Vector3(0f, 0f, 0f);
        _w.Steps(3);
        // The root carries no collider, so only the mediated part touches.
        Assert.Equal(new[] { expected }, _log);
    }

    [Fact]
    public void Any_tag_rule_does_not_catch_a_mediator_only_match()
    {
        // The rule asks for Player while the owner is tagged Cart. With the tag check off only the
        // mediator way is left, and there the any-tag flag does not make up for the wrong tag.
        var h = Helper(ContactFixture.Rule(GameTag.Player, ContactFixture.Recorder("Any", _log), allTags: true));
        h.useTagCheck = false;
        var root = new GameObject("CartRoot") { Tag = "Cart" };
        root.AddComponent<Rigidbody>().IsKinematic = true;
        ContactFixture.MediatedPart(root);
        _w.Steps(3);
        Assert.Empty(_log);
    }

    [Fact]
    public void Without_tag_check_only_objects_with_a_mediator_raise()
    {
        var h = Helper(ContactFixture.Rule(GameTag.Cart, ContactFixture.Recorder("Cart", _log)));
        h.useTagCheck = false;
        // This visitor carries the right tag but no mediator, so with the tag check off it must
        // stay unnoticed, although it lies in the zone like the mediated part.
        ContactFixture.Visitor("PlainCart", "Cart");
        var root = new GameObject("CartRoot") { Tag = "Cart" };
        root.AddComponent<Rigidbody>().IsKinematic = true;
        ContactFixture.MediatedPart(root);
        _w.Steps(3);
        Assert.Equal(new[] { "Cart:Part" }, _log);
    }

    [Fact]
    public void Matching_rule_without_event_still_ends_the_search()
    {
        // The first rule matches but has nothing to raise. The second would match as well, so an
        // empty log proves that the search does not go on to it.
        Helper(ContactFixture.Rule(GameTag.Cart, null),
               ContactFixture.Rule(GameTag.Cart, ContactFixture.Recorder("Later", _log), allTags: true));
        ContactFixture.Visitor("Visitor", "Cart");
        _w.Steps(3);
        Assert.Empty(_log);
    }

    [Fact]
    public void Stay_runs_every_step_exit_once_and_inactive_flag_silences()
    {
        var h = ContactFixture.Zone().AddComponent<OnTriggerHelper>();
        h.OnEnterRules.Add(ContactFixture.Rule(GameTag.Cart, ContactFixture.Recorder("Enter", _log)));
        h.OnStayRules.Add(ContactFixture.Rule(GameTag.Cart, ContactFixture.Recorder("Stay", _log)));
        h.OnExitRules.Add(ContactFixture.Rule(GameTag.Cart, ContactFixture.Recorder("Exit", _log)));
        var cart = ContactFixture.Visitor("C", "Cart");
        // The first step raises enter and the three after it raise stay, so the two never fall in
        // the same step.
        _w.Steps(4);
        Assert.Equal(new[] { "Enter:C", "Stay:C", "Stay:C", "Stay:C" }, _log);
        h.IsActive = false;
        _w.Steps(3);
        Assert.Equal(4, _log.Count);
        // The flag goes back on before the object is moved, since an exit during the silent time
        // would not be logged.
        h.IsActive = true;
        // The zone reaches one unit from the origin, so x = 10 is clearly outside it. The second
        // of the two steps would reveal an exit raised twice.
        cart.Transform.Position = new Vector3(10f, 0f, 0f);
        _w.Steps(2);
        Assert.Equal("Exit:C", _log[^1]);
        Assert.Single(_log, "Exit:C");
    }
}
