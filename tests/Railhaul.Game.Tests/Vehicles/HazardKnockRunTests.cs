/*
 * Plays the content folder's own prefabs through real frames: parts hold while locked, drop off
 * when a rock lands near them, and tear off at the hinge when a piston hits a loosened one. The
 * constructor installs the library, lays the ground and places the rig; each test then adds its
 * hazard, runs frames and looks at the parts. ShippedContent finds the folder by walking up from
 * the test binaries. The positions, forces and delays asserted depend on the prefabs, so editing
 * the content can fail these tests without any change in code.
 */
using System.Numerics;
using Railhaul.Engine.Data;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Railhaul.Engine.Timing;
using HingeJoint = Railhaul.Engine.Physics.HingeJoint;

namespace Railhaul.Game.Tests.Vehicles;

/// <summary>The shipped rig wearing the shipped red engine, parked on the ground, knocked by the shipped hazards.</summary>
[Collection(ShippedContentCollection.Name)]
public sealed class HazardKnockRunTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly ContentLibrary _library;
    private readonly GameObject _rig;

    public HazardKnockRunTests()
    {
        _library = ContentLibrary.Open(ShippedContent.Root);
        _library.Install(_w.World);
        // As the persistent scene's layer matrix has it: a vehicle's parts do not push each other or the rig.
        Physics.IgnoreLayerCollision(GameLayers.PlayerCarParts, GameLayers.PlayerCarParts);
        var ground = new GameObject("Ground") { Layer = GameLayers.Track };
        // A box 1 high centred at -0.5 puts the surface at y = 0, the height at which the rig is
        // placed.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        _rig = EngineObject.Instantiate(_library.LoadPrefab("prefabs/Vehicle"));
        _rig.Transform.Position = new Vector3(0, 0, -1.3f);
        // The tests start from a rig that has already run its first frames.
        _w.Frames(2);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Searches below the rig and throws unless exactly one part has the name. A part that has
    /// broken off is no longer a child, so tests must fetch it before the knock.
    /// </summary>
    private DestroyablePart Part(string name) => _rig.GetComponentsInChildren<DestroyablePart>().Single(p => p.Name == name);

    [Fact]
    public void The_red_engine_wears_its_parts_locked_on_hinges_to_the_rig_s_body()
    {
        var rigBody = _rig.GetComponent<Rigidbody>();
        var parts = _rig.GetComponentsInChildren<DestroyablePart>();
        // Names are sorted because the order of the parts in the hierarchy is not what is being
        // checked.
        Assert.Equal(new[] { "Bumper", "Chimney", "Lamp" }, parts.Select(p => p.Name).Order());
        _w.Frames(60);
        foreach (var p in parts)
        {
            var hinge = p.GetComponent<HingeJoint>()!;
            Assert.Same(rigBody, hinge.ConnectedBody);
            Assert.True(hinge.IsConnected, $"{p.Name} is not held");
            // False means locked: the hinge is connected but not yet free to swing or break at its
            // authored force.
            Assert.False(p.GetComponent<HingeJointDisabler>()!.isActiveJoint);
            Assert.Same(rigBody, p.GetComponent<MakeDestroyable>()!.parentRb);
        }
        // Held in place: a minute of standing moves no part off the model.
        Assert.InRange(Part("Chimney").Transform.LocalPosition.Y, 1.61f, 1.63f);
    }

    [Fact]
    public void A_boulder_landing_on_the_roof_crashes_once_and_the_parts_it_reaches_fall_away_and_are_removed()
    {
        var rock = EngineObject.Instantiate(_library.LoadPrefab("prefabs/Hazards/Falling Rock"));
        rock.Transform.Position = new Vector3(0, 7, -0.5f);
        var crashes = new List<float>();
        // Listening starts before any frame runs, so reports made during the fall are collected
        // too.
        rock.GetComponent<DetectCrash>()!.onCrash.AddListener(crashes.Add);
        var chimney = Part("Chimney");
        var bumper = Part("Bumper");
        var lamp = Part("Lamp");
        // Remembered before the knock, so that the bumper can be shown to hang where it did.
        var model = chimney.Transform.Parent!;

        _w.Frames(90);
        Assert.Single(crashes, d => d > 0f); // the knock on the vehicle, not the fall before it
        Assert.Equal(90f, crashes.Max());
        // In reach (1.6 m): chimney and lamp, off the model and falling on their own; the bumper low at the front stays.
        Assert.True(chimney.Transform.Parent == null, "the chimney is still on the vehicle");
        // A part that falls off leaves the PlayerCarParts layer, so the ignored collision between
        // vehicle parts no longer covers it.
        Assert.Equal(Layers.Default, chimney.GameObject.Layer);
        Assert.True(chimney.GetComponent<HingeJoint>() == null, "the chimney still hangs on its hinge");
        // On the model the chimney sits at a local height of about 1.62, so anything under 1.55
        // shows that it has moved down and not just lost its parent.
        Assert.True(chimney.Transform.Position.Y < 1.55f, $"the chimney did not fall: y {chimney.Transform.Position.Y}");
        Assert.True(lamp.Transform.Parent == null, "the lamp is still on the vehicle");
        Assert.Same(model, bumper.Transform.Parent);

        // The two spans bracket the removal delay: the chimney is still there after 180 more
        // frames and gone after another 120, without tying the test to an exact frame.
        _w.Frames(60 * 3);
        Assert.True(chimney, "removed too soon");
        _w.Frames(60 * 2);
        Assert.True(chimney == null, "the fallen chimney was not removed");
        Assert.True(rock == null, "the boulder was not removed");
        Assert.True(bumper);
    }

    [Fact]
    public void A_piston_punch_breaks_off_a_loosened_bumper_at_its_hinge_s_authored_force()
    {
        var bumper = Part("Bumper");
        var damage = bumper.GetComponent<CrashDamage>()!;
        damage.TakeDamage(45f); // an earlier knock: 55 % left, past the first stage
        var disabler = bumper.GetComponent<HingeJointDisabler>()!;
        // Damage alone frees the hinge, and at once: no frame runs between TakeDamage and this
        // check.
        Assert.True(disabler.isActiveJoint);
        // Freed, the hinge carries its authored force of 40, low enough for the piston to break
        // it.
        Assert.Equal(40f, bumper.GetComponent<HingeJoint>()!.BreakForce);
        int broke = 0;
        disabler.onJointBreak.AddListener(() => broke++);

        // The shipped piston beside the bumper, punching across it.
        var piston = EngineObject.Instantiate(_library.LoadPrefab("prefabs/Piston"));
        piston.Transform.Position = new Vector3(-4.3f, 0, 0);
        // Stops at the first break, so the checks below see the bumper just after it came loose;
        // if nothing breaks within 120 frames the count of 0 fails the next assert.
        for (int i = 0; i < 120 && broke == 0; i++) _w.Frames(1);
        Assert.Equal(1, broke);
        Assert.True(bumper.Transform.Parent == null, "the bumper is still on the vehicle");
        Assert.Equal(Layers.Default, bumper.GameObject.Layer);

        _w.Frames(60 * 5);
        Assert.True(bumper == null, "the broken bumper was not removed");
    }
}

/// <summary>Where the repository's content folder is.</summary>
internal static class ShippedContent
{
    /// <summary>
    /// Searched once, when the class is first used; a failed search reaches the test wrapped in a
    /// TypeInitializationException.
    /// </summary>
    public static readonly string Root = Find();

    private static string Find()
    {
        // Both the solution file and a content folder are required, so a folder named content in
        // the build output is not mistaken for the repository's. At the top of the drive Parent is
        // null and the loop ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Railhaul.sln")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }
}
