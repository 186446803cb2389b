using Railhaul.Engine.Rendering;

namespace Vantor_Template
{
    /// <summary>
    /// Scene-data commands for a particle effect on this object or below it: start, pause and particle size.
    /// Cargo plays <see cref="particleSystem"/> directly when new cargo appears.
    /// </summary>
    public sealed class ParticleSystemHelper : Component
    {
        /// <summary>Found on creation (the first system on this object or its descendants); a scene value is replaced.</summary>
        public ParticleSystem? particleSystem;

        protected override void Awake() => particleSystem = GetComponentInChildren<ParticleSystem>();

        /// <summary>Emission on and play.</summary>
        public void StartEmission()
        {
            if (particleSystem.IsAlive()) particleSystem.Play();
        }

        /// <summary>Emission off; particles already alive live out their lives.</summary>
        public void PauseEmission()
        {
            if (particleSystem.IsAlive()) particleSystem.Stop(clear: false);
        }

        /// <summary>New particles start at <paramref name="size"/>.</summary>
        public void SetStartSize(float size)
        {
            if (particleSystem.IsAlive()) particleSystem.startSize = size;
        }
    }
}
