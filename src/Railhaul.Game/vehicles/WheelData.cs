namespace Vantor_Template
{
    /// <summary>
    /// Marks a child of a vehicle as one of its eight wheel parts: the object carrying a wheel's collider, or the
    /// visible wheel that follows it. <see cref="CarController.FindWheels"/> looks these up for empty references.
    /// </summary>
    public class WheelData : Component
    {
        public WheelType wheelType = WheelType.FL;
        public bool isWheelCollider;
    }
}
