using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Vantor_Template;

namespace Railhaul.Desktop.Autoplay;

/// <summary>
/// The pilot's eye for drones: every flying drone low enough to dive, over the stretch of track the train covers,
/// marks the lanes around the point where it is heading for the track, so the pilot steers the train (which follows
/// the vehicle's path) away from its dive. Drones still waiting, and drones shot down, are left alone; the turret
/// fires on its own.
/// </summary>
public sealed class DroneAvoidance
{
    /// <summary>How much a lane in a drone's path is worth less: more than a cart ahead is worth, less than a piston.</summary>
    public const float Penalty = 5f;

    private const float LookAhead = 30f, DiveHeight = 7f, TrackHeight = 1f, MaxLead = 1.5f, Width = 1.1f;

    private readonly List<AIFlight> _drones = new();

    /// <summary>Lowers <paramref name="scores"/> of the lanes (world x) that flying drones are heading for.</summary>
    public void Penalise(float[] lanes, float[] scores, Vector3 vehicle, float trainLength)
    {
        _drones.Clear();
        EngineObject.FindObjectsOfType(_drones);
        foreach (var drone in _drones)
        {
            if (!drone || !drone.IsActiveAndEnabled || drone.botState == BotState.Idle) continue;
            var flight = drone.GetComponent<FlightController>();
            if (!flight || !flight!.IsActive) continue;
            var at = drone.Transform.Position;
            float dz = at.Z - vehicle.Z;
            if (dz < -trainLength - 2f || dz > LookAhead || at.Y > DiveHeight) continue;
            var body = drone.GetComponent<Rigidbody>();
            var v = body ? body!.Velocity : Vector3.Zero;
            float x = HeadingX(at, v);
            // Nearer drones matter more; one about to reach the track matters most.
            float weight = Penalty * (1f - MathF.Max(0f, dz) / (LookAhead + 1f));
            for (int i = 0; i < lanes.Length; i++)
            {
                float d = lanes[i] - x;
                scores[i] -= weight * MathF.Exp(-(d * d) / (2f * Width * Width));
            }
        }
    }

    /// <summary>The x at which a drone at <paramref name="at"/> flying with <paramref name="v"/> comes down to the carts.</summary>
    public static float HeadingX(Vector3 at, Vector3 v)
    {
        float sink = MathF.Max(-v.Y, 0.5f);
        float t = MathF.Min(MathF.Max(at.Y - TrackHeight, 0f) / sink, MaxLead);
        return at.X + v.X * t;
    }
}
