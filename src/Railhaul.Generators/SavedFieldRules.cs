using System.Collections.Generic;
using Microsoft.CodeAnalysis;

namespace Railhaul.Generators;

/// <summary>
/// Which fields are scene data and which values are copied as they are: the same rules the engine applies by
/// reflection (SavedFields and the cloner's plain values), read from symbols instead of run-time types.
/// </summary>
internal sealed class SavedFieldRules
{
    public const string EngineObjectName = "Railhaul.Engine.Objects.EngineObject";
    public const string ComponentName = "Railhaul.Engine.Objects.Component";
    private const string SavedName = "Railhaul.Engine.Objects.SavedAttribute";

    public readonly INamedTypeSymbol EngineObject;
    public readonly INamedTypeSymbol Component;
    private readonly INamedTypeSymbol? _saved;
    private readonly INamedTypeSymbol? _nonSerialized;
    private readonly INamedTypeSymbol? _delegate;
    private readonly Dictionary<ITypeSymbol, bool> _holdsReferences = new(SymbolEqualityComparer.Default);

    private SavedFieldRules(Compilation compilation, INamedTypeSymbol engineObject, INamedTypeSymbol component)
    {
        EngineObject = engineObject;
        Component = component;
        _saved = compilation.GetTypeByMetadataName(SavedName);
        _nonSerialized = compilation.GetTypeByMetadataName("System.NonSerializedAttribute");
        _delegate = compilation.GetTypeByMetadataName("System.Delegate");
    }

    /// <summary>The rules, or null for an assembly that does not build on the engine.</summary>
    public static SavedFieldRules? For(Compilation compilation)
    {
        var engineObject = compilation.GetTypeByMetadataName(EngineObjectName);
        var component = compilation.GetTypeByMetadataName(ComponentName);
        return engineObject == null || component == null ? null : new SavedFieldRules(compilation, engineObject, component);
    }

    /// <summary>The type's base classes whose fields a clone copies stop here, as they do for the reflection.</summary>
    public bool EndsChain(INamedTypeSymbol type)
        => type.SpecialType == SpecialType.System_Object
           || SymbolEqualityComparer.Default.Equals(type, EngineObject)
           || SymbolEqualityComparer.Default.Equals(type, Component);

    /// <summary>The saved fields <paramref name="type"/> itself declares, in declaration order.</summary>
    public IEnumerable<IFieldSymbol> DeclaredSavedFields(INamedTypeSymbol type)
    {
        foreach (var member in type.GetMembers())
        {
            if (member is not IFieldSymbol f || f.IsStatic || f.IsConst || f.IsReadOnly) continue;
            if (f.IsImplicitlyDeclared || f.AssociatedSymbol != null || f.Name.Contains("<")) continue;
            if (HasAttribute(f, _nonSerialized) || IsDelegate(f.Type)) continue;
            if (f.DeclaredAccessibility == Accessibility.Public || HasAttribute(f, _saved)) yield return f;
        }
    }

    public bool DerivesFrom(INamedTypeSymbol type, INamedTypeSymbol baseType)
    {
        for (var t = type.BaseType; t != null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, baseType)) return true;
        return false;
    }

    public bool IsDelegate(ITypeSymbol type)
    {
        if (type.TypeKind == TypeKind.Delegate) return true;
        for (var t = type as INamedTypeSymbol; t != null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, _delegate)) return true;
        return false;
    }

    /// <summary>Values of the type are copied as they are: strings, and structs that hold no reference.</summary>
    public bool IsPlain(ITypeSymbol type)
        => type.SpecialType == SpecialType.System_String || (type.IsValueType && !HoldsReferences(type));

    /// <summary>True for serializable structs with a saved field that is (or holds) a reference.</summary>
    private bool HoldsReferences(ITypeSymbol type)
    {
        if (_holdsReferences.TryGetValue(type, out var known)) return known;
        _holdsReferences[type] = true; // a cycle is impossible in structs; if one is met, copying stays correct
        bool holds = Compute(type);
        _holdsReferences[type] = holds;
        return holds;
    }

    private bool Compute(ITypeSymbol type)
    {
        if (type.TypeKind == TypeKind.Enum || IsPrimitive(type.SpecialType)) return false;
        if (type is not INamedTypeSymbol named) return true;
        if (!named.IsSerializable) return false;
        foreach (var f in DeclaredSavedFields(named))
        {
            if (!f.Type.IsValueType) return true;
            if (!SymbolEqualityComparer.Default.Equals(f.Type, type) && HoldsReferences(f.Type)) return true;
        }
        return false;
    }

    private static bool IsPrimitive(SpecialType t) => t switch
    {
        SpecialType.System_Boolean or SpecialType.System_Char or SpecialType.System_SByte or SpecialType.System_Byte
            or SpecialType.System_Int16 or SpecialType.System_UInt16 or SpecialType.System_Int32 or SpecialType.System_UInt32
            or SpecialType.System_Int64 or SpecialType.System_UInt64 or SpecialType.System_Single or SpecialType.System_Double
            or SpecialType.System_IntPtr or SpecialType.System_UIntPtr => true,
        _ => false,
    };

    private static bool HasAttribute(ISymbol symbol, INamedTypeSymbol? attribute)
    {
        if (attribute == null) return false;
        foreach (var a in symbol.GetAttributes())
            if (SymbolEqualityComparer.Default.Equals(a.AttributeClass, attribute)) return true;
        return false;
    }
}
