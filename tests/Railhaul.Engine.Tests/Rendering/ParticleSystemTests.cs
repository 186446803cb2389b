using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;

namespace Railhaul.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Particles_are_emitted_at_the_rate_live_their_lifetime_and_fall()
    {
        var ps = new GameObject("sparks").AddComponent<ParticleSystem>();
        ps.rateOverTime = 10f; ps.startLifetime = 1f; ps.startSpeed = 0f; ps.gravityModifier = 1f; ps.coneAngle = 0f;
        _w.Frames(30, 1f / 60f);                     // half a second: five particles
        Assert.Equal(5, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Position.Y <= 0f));
        _w.Frames(90, 1f / 60f);                     // steady state: one second's worth alive
        Assert.InRange(ps.ParticleCount, 9, 11);

        ps.Stop();
        Assert.False(ps.IsEmitting);
        _w.Frames(70, 1f / 60f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void The_live_count_never_passes_the_maximum_and_a_burst_plays_even_when_stopped()
    {
        var ps = new GameObject("burst").AddConfigured(p => { p.playOnAwake = false; p.maxParticles = 8; });
        Assert.False(ps.IsPlaying);
        ps.Emit(20);
        Assert.Equal(8, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
    }

    /// <summary>A drone's sparks burst at its first hit from a system that has never played: no allocation in play.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_first_burst_after_the_system_woke_allocates_nothing(bool playOnAwake)
    {
        // Another system bursts first, so that what is measured is the fresh system and not the first call's code.
        new GameObject("warm").AddConfigured(p => p.playOnAwake = false).Emit(1);
        var ps = new GameObject("sparks").AddConfigured(p => { p.playOnAwake = playOnAwake; p.maxParticles = 60; });
        long before = GC.GetAllocatedBytesForCurrentThread();
        ps.Emit(12);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(12, ps.ParticleCount);
        Assert.Equal(0, allocated);
    }
}

internal static class ParticleTestExtensions
{
    public static ParticleSystem AddConfigured(this GameObject go, Action<ParticleSystem> configure)
    {
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        configure(ps);
        go.SetActive(true);
        return ps;
    }
}
