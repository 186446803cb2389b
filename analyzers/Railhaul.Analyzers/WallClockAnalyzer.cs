/*
 * Warns when the game assembly uses Stopwatch or one of the listed clock properties of DateTime,
 * DateTimeOffset and Environment. At compilation start the assembly name is compared first, then
 * WallClocks.From resolves the clock symbols. For each operation of a registered kind, Analyze
 * extracts the referenced member and compares it with those symbols, so a use through an alias or
 * 'using static' is still recognised. The WallClocks instance has no setters and is shared by
 * callbacks that may run in parallel.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Railhaul.Analyzers;

/// <summary>
/// RH0002: wall-clock reads in the game assembly (<c>Railhaul.Game</c>). The engine and the desktop host
/// legitimately time real work (frame pacing, file names, network timeouts); game behaviour must not.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class WallClockAnalyzer : DiagnosticAnalyzer
{
    /// <summary>
    /// Compared with the compilation's assembly name as a whole and case-sensitively, so an
    /// assembly named Railhaul.Game.Tests would not be checked.
    /// </summary>
    public const string GameAssemblyName = "Railhaul.Game";

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics { get; } =
        ImmutableArray.Create(DiagnosticIds.WallClockInGameCode);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            if (start.Compilation.AssemblyName != GameAssemblyName) return;
            var clocks = WallClocks.From(start.Compilation);
            if (clocks.IsEmpty) return;
            // The kinds listed here pair up with the arms of the switch in Analyze; a kind without
            // an arm yields null there and is not reported. MethodReference catches a method
            // group, as in 'Func<long> f = Stopwatch.GetTimestamp'.
            start.RegisterOperationAction(c => Analyze(c, clocks),
                OperationKind.PropertyReference, OperationKind.FieldReference, OperationKind.Invocation,
                OperationKind.MethodReference, OperationKind.ObjectCreation);
        });
    }

    private static void Analyze(OperationAnalysisContext context, WallClocks clocks)
    {
        ISymbol? member = context.Operation switch
        {
            IPropertyReferenceOperation p => p.Property,
            IFieldReferenceOperation f => f.Field,
            IInvocationOperation i => i.TargetMethod,
            IMethodReferenceOperation m => m.Method,
            IObjectCreationOperation o => o.Constructor,
            _ => null,
        };
        if (member is null) return;

        var containing = member.ContainingType?.OriginalDefinition;
        // Any member declared by Stopwatch counts, the Frequency field included. In
        // 'sw.Elapsed.TotalSeconds' only Elapsed is reported, as TotalSeconds belongs to TimeSpan.
        // The null check comes first because the comparer treats two nulls as equal.
        if (clocks.Stopwatch is not null && SymbolEqualityComparer.Default.Equals(containing, clocks.Stopwatch))
        {
            // One report per use site: 'new Stopwatch()', 'Stopwatch.StartNew()', 'sw.Elapsed', 'Stopwatch.GetTimestamp()'...
            // are each a wall-clock read or the start of one.
            var name = context.Operation is IObjectCreationOperation ? "new Stopwatch()" : "Stopwatch." + member.Name;
            context.ReportDiagnostic(Diagnostic.Create(DiagnosticIds.WallClockInGameCode, context.Operation.Syntax.GetLocation(), name));
            return;
        }

        if (member is IPropertySymbol property && clocks.IsClockProperty(property))
            context.ReportDiagnostic(Diagnostic.Create(DiagnosticIds.WallClockInGameCode, context.Operation.Syntax.GetLocation(),
                property.ContainingType.Name + "." + property.Name));
    }

    /// <summary>The clock symbols of one compilation, looked up once.</summary>
    private sealed class WallClocks
    {
        private readonly ImmutableArray<IPropertySymbol> _properties;

        private WallClocks(INamedTypeSymbol? stopwatch, ImmutableArray<IPropertySymbol> properties)
        {
            Stopwatch = stopwatch;
            _properties = properties;
        }

        public INamedTypeSymbol? Stopwatch { get; }
        /// <summary>
        /// True when no clock symbol resolved, in which case Initialize registers no callback.
        /// </summary>
        public bool IsEmpty => Stopwatch is null && _properties.IsEmpty;

        public bool IsClockProperty(IPropertySymbol property)
        {
            foreach (var p in _properties)
                if (SymbolEqualityComparer.Default.Equals(p, property.OriginalDefinition)) return true;
            return false;
        }

        public static WallClocks From(Compilation compilation)
        {
            var properties = ImmutableArray.CreateBuilder<IPropertySymbol>();
            Add(compilation, properties, "System.DateTime", "Now", "UtcNow", "Today");
            Add(compilation, properties, "System.DateTimeOffset", "Now", "UtcNow");
            Add(compilation, properties, "System.Environment", "TickCount", "TickCount64");
            return new WallClocks(compilation.GetTypeByMetadataName("System.Diagnostics.Stopwatch"), properties.ToImmutable());
        }

        private static void Add(Compilation compilation, ImmutableArray<IPropertySymbol>.Builder into, string typeName, params string[] names)
        {
            // An unresolved type adds nothing, and the remaining clocks are still checked.
            var type = compilation.GetTypeByMetadataName(typeName);
            if (type is null) return;
            // GetMembers returns an empty array for an unknown name, so a framework without
            // TickCount64 contributes TickCount alone.
            foreach (var name in names)
                foreach (var member in type.GetMembers(name))
                    if (member is IPropertySymbol { IsStatic: true } p) into.Add(p);
        }
    }
}
