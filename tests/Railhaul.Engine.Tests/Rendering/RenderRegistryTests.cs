using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;

namespace Railhaul.Engine.Tests.Rendering;

public sealed class RenderRegistryTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>The kinds of drawable a level holds many of, each with the registry list it joins and its place in it.</summary>
    private static readonly Dictionary<string, (Func<GameObject, Component> Add, Func<RenderRegistry, System.Collections.IList> List)> s_kinds = new()
    {
        ["mesh renderer"] = (go => go.AddComponent<MeshRenderer>(), r => r.Renderers),
        ["sprite renderer"] = (go => go.AddComponent<SpriteRenderer>(), r => r.SpriteRenderers),
        ["world text"] = (go => go.AddComponent<WorldText>(), r => r.WorldTexts),
        ["particle system"] = (go => go.AddComponent<ParticleSystem>(), r => r.ParticleSystems),
    };

    private static readonly string[] s_steps =
    {
        "-0", "-4", "-2 +2", "-0 -1 -2 -3 -4 +3 +0", "-4 -3 +4 -0 +3", "x1 -3 +1", "o2 x4 -0 o2", "+1 +1 -1 -1 +1",
    };

    public static TheoryData<string, string> KindsAndSteps()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in s_kinds.Keys)
            foreach (var steps in s_steps) data.Add(kind, steps);
        return data;
    }

    /// <summary>
    /// Steps on five members of one kind, each "-N" (disable), "+N" (enable), "xN" (destroy, at the end of the frame)
    /// or "oN" (deactivate its object); after every step the list holds exactly the members that are enabled and live,
    /// and each knows its place in it (what lets it leave without a search).
    /// </summary>
    [Theory]
    [MemberData(nameof(KindsAndSteps))]
    public void The_list_holds_every_enabled_member_once(string kind, string steps)
    {
        var (add, listOf) = s_kinds[kind];
        var members = Enumerable.Range(0, 5).Select(i => add(new GameObject($"m{i}"))).ToArray();
        var list = listOf(RenderRegistry.Of(_w.World));
        foreach (var step in steps.Split(' '))
        {
            var m = members[step[1] - '0'];
            switch (step[0])
            {
                case '-': m.Enabled = false; break;
                case '+': m.Enabled = true; break;
                case 'x': EngineObject.Destroy(m.GameObject); _w.Frames(1); break;
                case 'o': m.GameObject.SetActive(!m.GameObject.ActiveSelf); break;
            }
            var expected = members.Where(x => x && x.IsActiveAndEnabled).ToHashSet();
            var listed = list.Cast<Component>().ToList();
            Assert.Equal(listed.Count, listed.Distinct().Count());
            Assert.True(expected.SetEquals(listed), $"after {step}: [{string.Join(", ", listed.Select(x => x.GameObject.Name))}]");
            for (int i = 0; i < listed.Count; i++) Assert.Equal(i, ((IRegistryMember)listed[i]).RegistryIndex);
            Assert.All(members.Where(x => !expected.Contains(x)), x => Assert.Equal(-1, ((IRegistryMember)x).RegistryIndex));
        }
    }

    /// <summary>A member taken out of the public list by someone else, or moved in it, still leaves cleanly.</summary>
    [Theory]
    [InlineData("moved")]
    [InlineData("taken out")]
    public void A_member_moved_by_hand_still_leaves(string change)
    {
        var texts = Enumerable.Range(0, 3).Select(i => new GameObject($"t{i}").AddComponent<WorldText>()).ToArray();
        var list = RenderRegistry.Of(_w.World).WorldTexts;
        if (change == "moved") list.Reverse();
        else list.Remove(texts[0]);
        texts[0].Enabled = false;
        Assert.DoesNotContain(texts[0], list);
        Assert.Equal(2, list.Count);
        texts[2].Enabled = false;
        Assert.Equal(new[] { texts[1] }, list);
    }
}
