/*
 * Checks that a locked hinge part holds against its own weight, that freeing it restores the
 * limits and break force it was authored with, and that locking it later leaves the force alone.
 * Part builds a hanging door that is too heavy for its hinge, so whether it stays up after a few
 * frames shows which break force is in effect.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using HingeJoint = Railhaul.Engine.Physics.HingeJoint;

namespace Railhaul.Game.Tests.Vehicles;

public sealed class HingeJointDisablerTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>A 10 kg part hanging from a hinge whose authored break force (60 N) is below its weight.</summary>
    private (HingeJointDisabler Disabler, HingeJoint Joint, GameObject Root) Part(bool startFree)
    {
        var root = new GameObject("Car");
        var part = new GameObject("Door");
        part.Transform.SetParent(root.Transform, false);
        part.Transform.Position = new Vector3(0f, 5f, 0f);
        // Inactive while it is put together, so that the disabler wakes with the joint's authored
        // values and its own settings already there.
        part.SetActive(false);
        part.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        // 10 kg weighs about 98 N under ordinary gravity, well over the 60 N the hinge is authored
        // to bear.
        part.AddComponent<Rigidbody>().Mass = 10f;
        var joint = part.AddComponent<HingeJoint>();
        joint.Anchor = new Vector3(0f, 1f, 0f);
        joint.BreakForce = 60f;
        joint.Limits = new JointLimits(-30f, 40f);
        var d = part.AddComponent<HingeJointDisabler>();
        d.defaultState = startFree;
        d.layer = "PlayerCarParts";
        part.SetActive(true);
        return (d, joint, root);
    }

    [Fact]
    public void Locked_part_holds_and_freed_part_breaks_at_its_authored_force()
    {
        var (d, joint, root) = Part(startFree: false);
        int broke = 0;
        d.onJointBreak.AddListener(() => broke++);
        _w.Frames(50, 0.02f);
        Assert.False(d.isActiveJoint);
        Assert.True(joint.UseLimits);
        Assert.Equal(-30f, joint.Limits.min);
        // Locking draws the upper limit down to the lower one, which leaves the hinge no angle to
        // swing through.
        Assert.Equal(-30f, joint.Limits.max);
        // Starting locked raises the break force far above the weight, which is why nothing broke
        // in 50 frames.
        Assert.Equal(100000f, joint.BreakForce);
        Assert.Equal(0, broke);

        var all = root.AddComponent<SetActiveAllChildHingeJoints>();
        _w.Frames(1, 0.02f);
        // Called on the root, yet it must reach the disabler on the child and give back the limit
        // of 40 and the force of 60.
        all.SetActiveAll(true);
        Assert.True(d.isActiveJoint);
        Assert.Equal(40f, joint.Limits.max);
        _w.Frames(5, 0.02f);
        Assert.Equal(1, broke);
        Assert.Equal(GameLayers.PlayerCarParts, d.GameObject.Layer);
        Assert.True(joint == null);
    }

    [Fact]
    public void Part_locked_after_being_free_keeps_its_authored_break_values()
    {
        var (d, joint, _) = Part(startFree: true);
        joint.BreakForce = 500f; // strong enough to hold the weight while free
        _w.Frames(3, 0.02f);
        Assert.True(d.isActiveJoint);
        Assert.True(joint.IsConnected);
        Assert.Equal(500f, joint.BreakForce);
        d.SetActiveJoint(false);
        // Unlike a part that starts locked, one locked later keeps its break force; only the
        // limits close up.
        Assert.Equal(500f, joint.BreakForce);
        Assert.Equal(-30f, joint.Limits.max);
        Assert.Equal(0f, joint.Limits.contactDistance);
    }
}
