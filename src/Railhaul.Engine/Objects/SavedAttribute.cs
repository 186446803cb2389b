namespace Railhaul.Engine.Objects;

/// <summary>Marks a non-public field as part of scene data: the loader fills it and cloning copies it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SavedAttribute : Attribute { }

/// <summary>Lets scene data written under an older field name still fill the renamed field.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class RenamedFromAttribute : Attribute
{
    public RenamedFromAttribute(string oldName) => OldName = oldName;
    public string OldName { get; }
}
