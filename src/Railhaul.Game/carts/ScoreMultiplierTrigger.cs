using Event_System;
using Railhaul.Engine.Physics;

namespace Vantor_Template
{
    /// <summary>A zone past the finish that announces its multiplier when the tagged object (the vehicle) enters it.</summary>
    public sealed class ScoreMultiplierTrigger : Component, ITriggerEnterHandler
    {
        public FloatEvent onTouch = new();
        public GameTag playerTag = GameTag.Player;
        public float multiplier = 1f;

        public void OnTriggerEnter(Collider other)
        {
            if (playerTag.Matches(other.GameObject)) onTouch.Invoke(multiplier);
        }
    }
}
