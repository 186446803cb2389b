namespace Railhaul.Engine.Physics;

/// <summary>Angle limits of a hinge, degrees. Bounciness, bounce velocity and contact distance are kept for authors; the solver's limits are soft and do not bounce.</summary>
[Serializable]
public struct JointLimits
{
    public float min;
    public float max;
    public float bounciness;
    public float bounceMinVelocity;
    public float contactDistance;

    public JointLimits(float min, float max)
    {
        this.min = min;
        this.max = max;
        bounciness = 0f;
        bounceMinVelocity = 0f;
        contactDistance = 0f;
    }
}
