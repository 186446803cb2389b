namespace Vantor_Template
{
    /// <summary>What a target detector watches: a given object, a fixed point, an object found by tag, or what a trigger reports.</summary>
    public enum DetectState
    {
        ByTransform = 0,
        ByPoint = 1,
        Tag = 2,
        Trigger = 3,
    }
}
