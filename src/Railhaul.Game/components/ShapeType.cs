namespace Vantor_Template
{
    /// <summary>How a target counts as near: closer than a distance, or inside a cone.</summary>
    public enum ShapeType
    {
        Sphere = 0,
        Cone = 1,
    }
}
