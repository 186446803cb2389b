namespace Railhaul.Engine.Hosting;

/// <summary>Points of the frame where engine modules (tweens, physics, cameras) plug in. See <see cref="EngineHost.RunFrame"/>.</summary>
public enum SystemPhase
{
    /// <summary>Inside each physics step, after every-step callbacks and step routines (step-driven tweens).</summary>
    PhysicsStep,
    /// <summary>Inside each physics step, last: the physics world steps and delivers contacts.</summary>
    PhysicsWorld,
    /// <summary>Each frame, after updates, routines and delayed calls (frame-driven tweens).</summary>
    Frame,
    /// <summary>Each frame, after the after-frame callbacks (virtual cameras).</summary>
    LateFrame,
    /// <summary>Each frame, first, right after the clock: input devices are read and pointer events routed, so every callback of the frame sees the same input.</summary>
    Input,
}

/// <summary>An engine module that runs at one <see cref="SystemPhase"/>.</summary>
public interface IWorldSystem
{
    /// <param name="deltaTime">Seconds of game time of this physics step or frame.</param>
    void Run(float deltaTime);
}
