/*
 * Defines the two warning descriptors that the project's Roslyn analyzers pass to
 * Diagnostic.Create; message arguments are matched to the format's placeholders by position, so a
 * change to a format needs the same change at the reporting call.
 */
using Microsoft.CodeAnalysis;

namespace Railhaul.Analyzers;

/// <summary>The project's own diagnostics. docs/analyzers.md explains each one and how to suppress it on purpose.</summary>
internal static class DiagnosticIds
{
    public const string Category = "Railhaul";

    /// <summary>
    /// Needs three arguments in this order: operator or pattern, operand type, advice. For '??' on
    /// an operand of type Foo the text begins "'??' on 'Foo' sees the CLR reference" and ends with
    /// the advice after the semicolon.
    /// </summary>
    public static readonly DiagnosticDescriptor EngineObjectNullCheck = new(
        id: "RH0001",
        title: "Null operator bypasses engine-object destruction",
        messageFormat: "'{0}' on '{1}' sees the CLR reference, so a destroyed engine object counts as alive; {2}",
        category: Category,
        defaultSeverity: DiagnosticSeverity.Warning,
        isEnabledByDefault: true,
        description: "Engine objects overload == and != and convert to bool so that a destroyed object equals null. "
                   + "The operators ?. ?? ??= and the patterns 'is null', 'is not null' and 'is { }' do not call those "
                   + "overloads. Use the engine's null semantics (obj.IsAlive(), obj == null, obj != null), or cast to object / call ReferenceEquals where the raw "
                   + "reference is really meant.");

    /// <summary>
    /// Needs one argument, the member as Type.Name, such as 'DateTime.UtcNow', or 'new Stopwatch()'
    /// for a construction.
    /// </summary>
    public static readonly DiagnosticDescriptor WallClockInGameCode = new(
        id: "RH0002",
        title: "Game code reads the wall clock",
        messageFormat: "'{0}' reads the wall clock; game code reads the engine clock (Railhaul.Engine.Timing.Time) so that pause, time scale and headless runs agree",
        category: Category,
        defaultSeverity: DiagnosticSeverity.Warning,
        isEnabledByDefault: true,
        description: "Game behaviour must follow the engine clock: a paused, slowed or headless-fast-forwarded world "
                   + "has to see the same time its components do.");
}
