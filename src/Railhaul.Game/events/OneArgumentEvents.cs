/*
 * Closes the generic InspectorEvent<T> over one argument type per class, giving serializable
 * non-generic types that listeners and entries use for their Response fields; all behaviour is
 * inherited.
 */
using Railhaul.Engine.Rendering;
using Vantor_Template;

namespace Event_System
{
    /// <summary>
    /// Serves as TResponse of ValueGameEventData, whose new() constraint requires a public
    /// parameterless constructor; Vector2Event and Vector3Event are bound the same way.
    /// </summary>
    [Serializable] public sealed class IntEvent : InspectorEvent<int> { }
    [Serializable] public sealed class FloatEvent : InspectorEvent<float> { }
    [Serializable] public sealed class StringEvent : InspectorEvent<string> { }
    [Serializable] public sealed class Vector2Event : InspectorEvent<Vector2> { }
    [Serializable] public sealed class Vector3Event : InspectorEvent<Vector3> { }
    [Serializable] public sealed class PairVector3Event : InspectorEvent<PairVector3> { }
    [Serializable] public sealed class GameObjectEvent : InspectorEvent<GameObject> { }
    [Serializable] public sealed class SpriteEvent : InspectorEvent<Sprite> { }
    [Serializable] public sealed class CountryTypeEvent : InspectorEvent<CountryType> { }
}
