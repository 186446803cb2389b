/*
 * Instantiates a switched-off template whose component refers to one object inside it and one
 * outside, then compares the references of clone and template.
 */
using Railhaul.Engine.Objects;
using Railhaul.Testing;

namespace Railhaul.Generators.Tests;

/// <summary>A clone through the written copiers remaps what lies inside the template and keeps what lies outside it.</summary>
public sealed class ClonedReferenceTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Clone_remaps_references_inside_the_template_and_keeps_those_outside()
    {
        var outside = new GameObject("Outside");
        var template = new GameObject("Chain");
        template.SetActive(false);
        var member = new GameObject("Member");
        member.Transform.SetParent(template.Transform, false);
        var chain = template.AddComponent<OrderedObjects>();
        chain.objects.Add(member);
        chain.objects.Add(outside);
        chain.parent = member.Transform;
        // Makes sure a written copier exists for this class, as the checks below could also pass
        // on a copy made by reflection.
        Assert.NotNull(FieldCopiers.Find(typeof(OrderedObjects)));

        var clone = EngineObject.Instantiate(template);

        var copy = clone.GetComponent<OrderedObjects>()!;
        var clonedMember = clone.Transform.GetChild(0).GameObject;
        Assert.NotSame(chain.objects, copy.objects);
        Assert.Same(clonedMember, copy.objects[0]);
        Assert.Same(outside, copy.objects[1]);
        Assert.Same(clonedMember.Transform, copy.parent);
        // The template must still hold its own member: remapping inside a list shared with the
        // clone would have overwritten it.
        Assert.Same(member, chain.objects[0]);
    }
}
