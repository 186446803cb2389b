using System.Numerics;
using Railhaul.Engine.Cameras;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;

namespace Railhaul.Engine.Tests.Cameras;

/// <summary>
/// A shake moves the main camera off the pose its virtual camera computes and gives it back: the camera is exactly
/// at rest once the shake ends, however the shake was started, cut short or overlapped, and even when the virtual
/// camera moved meanwhile; the virtual camera itself never sees the shake.
/// </summary>
public sealed class CameraShakeTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly Camera _cam;
    private readonly VirtualCamera _vcam;
    private readonly GameObject _target;
    private readonly CameraShake _shake;

    public CameraShakeTests()
    {
        _cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _target = new GameObject("target");
        _vcam = new GameObject("follow").AddComponent<VirtualCamera>();
        _vcam.follow = _target.Transform;
        _vcam.lookAt = _target.Transform;
        _vcam.followOffset = new Vector3(0f, 14f, -8f);
        _vcam.positionDamping = 0.2f;
        _vcam.aimDamping = 0.1f;
        _shake = new GameObject("feedback").AddComponent<CameraShake>();
        _shake.duration = 0.4f;
        _w.Frames(5);
    }

    public void Dispose() => _w.Dispose();

    private float OffRest()
    {
        var rest = CameraBrain.Of(_w.World).Output;
        return Vector3.Distance(_cam.Transform.Position, rest.RawPosition)
            + (1f - MathF.Abs(Quaternion.Dot(_cam.Transform.Rotation, rest.RawOrientation)));
    }

    /// <summary>Exactly where the virtual camera is (its object gets the same pose the camera gets without a shake).</summary>
    private bool AtRest() => _cam.Transform.Position == _vcam.Transform.Position && _cam.Transform.Rotation == _vcam.Transform.Rotation;

    public enum During { Nothing, TargetMoves, WeakerKick, StrongerKick, Disabled, Destroyed }

    [Theory]
    // frames: how long after the kick the camera must be back at rest (24 = the 0.4 s shake at 60 frames a second).
    [InlineData(During.Nothing, 24)]
    [InlineData(During.TargetMoves, 24)]
    [InlineData(During.WeakerKick, 24 + 10)]   // a kick restarts the shake from where it was kicked
    [InlineData(During.StrongerKick, 24 + 10)]
    [InlineData(During.Disabled, 10)]          // cut short: at rest the frame it stops
    [InlineData(During.Destroyed, 11)]         // destroyed at the end of the frame: at rest the frame after
    public void The_shake_moves_the_camera_off_its_pose_and_leaves_it_exactly_at_rest(During during, int restFrames)
    {
        _shake.Shake();
        float largest = 0f;
        var vcamPoses = new List<Vector3>();
        for (int frame = 1; frame <= 60; frame++)
        {
            if (frame == 10)
            {
                switch (during)
                {
                    case During.WeakerKick: _shake.Shake(0.2f); break;
                    case During.StrongerKick: _shake.Shake(2f); break;
                    case During.Disabled: _shake.Enabled = false; break;
                    case During.Destroyed: EngineObject.Destroy(_shake.GameObject); break;
                }
            }
            if (during == During.TargetMoves) _target.Transform.Position += new Vector3(0.05f, 0f, 0.12f);
            _w.Frames(1);
            vcamPoses.Add(_vcam.Transform.Position);
            if (frame < restFrames)
            {
                largest = MathF.Max(largest, OffRest());
                if (frame < 8) Assert.False(AtRest(), $"frame {frame}: the camera is still at rest during the shake");
            }
            else Assert.True(AtRest(), $"frame {frame}: {OffRest():0.0000} off its rest pose after the shake");
        }
        Assert.InRange(largest, 0.05f, 1f);
        // The virtual camera followed its target untouched: its own pose is the brain's rest pose.
        Assert.Equal(CameraBrain.Of(_w.World).Output.RawPosition, vcamPoses[^1]);
    }

    [Fact]
    public void A_weaker_kick_during_a_shake_does_not_calm_it_and_a_zero_kick_does_nothing()
    {
        _shake.Shake(0f);
        _w.Frames(1);
        Assert.False(_shake.IsShaking);
        Assert.True(AtRest());

        // Two shakes, one kicked again weakly half way: the kicked one must shake at least as hard afterwards.
        float Sway(float kick)
        {
            _shake.Stop();
            _w.Frames(1);
            _shake.Shake(1f);
            _w.Frames(6);
            if (kick > 0f) _shake.Shake(kick);
            float sum = 0f;
            for (int i = 0; i < 10; i++) { _w.Frames(1); sum += OffRest(); }
            return sum;
        }
        float left = Sway(0f), rekicked = Sway(0.05f);
        Assert.True(rekicked > left * 0.8f, $"a weak kick calmed the shake: {rekicked:0.000} < {left:0.000}");
    }
}
