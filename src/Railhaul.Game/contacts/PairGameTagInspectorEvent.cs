using Event_System;

/// <summary>A contact rule: when an object with <see cref="gameTag"/> touches, raise <see cref="inspectorEvent"/> with it.</summary>
[Serializable]
public class PairGameTagInspectorEvent
{
    /// <summary>A label for the author; never read.</summary>
    public string eventName = "";
    /// <summary>The rule matches any tag (on the direct test only).</summary>
    public bool useAllTags;
    /// <summary>On a match through a mediator, pass the mediator's owner instead of the touching object (trigger rules only).</summary>
    public bool toSendMediatorInsteadColliderGameObject;
    public GameTag gameTag;
    public GameObjectEvent? inspectorEvent;
}
