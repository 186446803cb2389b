/*
 * Warns where C# null operators and null patterns are applied to engine objects. Initialize looks
 * the engine base class up per compilation and registers a callback for each kind of operation. A
 * callback takes the static type of the tested operand, drops out unless IsEngineType accepts it,
 * works out the span to underline and passes that with a name and advice to Report. The callbacks
 * are static and share only the looked-up symbol, which they read and do not change, so they may
 * run in parallel and in any order.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Railhaul.Analyzers;

/// <summary>
/// RH0001: reports the null operators and null patterns that test the CLR reference of an engine object
/// instead of going through its overloaded == / bool conversion. Only operands whose static type is (or is
/// constrained to) <c>Railhaul.Engine.Objects.EngineObject</c> or a subclass count: an interface or
/// <c>object</c> operand may or may not be an engine object, so it is left alone (and casting to
/// <c>object</c> is the deliberate way to ask for the raw reference).
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class EngineObjectNullCheckAnalyzer : DiagnosticAnalyzer
{
    /// <summary>
    /// Must match the namespace and name of the engine's base class exactly: it is looked up as a
    /// string, and a rename there makes the lookup return null and turns the rule off without an
    /// error.
    /// </summary>
    public const string EngineObjectMetadataName = "Railhaul.Engine.Objects.EngineObject";

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics { get; } =
        ImmutableArray.Create(DiagnosticIds.EngineObjectNullCheck);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            // Symbols belong to one compilation, so the lookup is repeated at each compilation
            // start and handed to the callbacks by closure instead of being kept in a field.
            var engineObject = start.Compilation.GetTypeByMetadataName(EngineObjectMetadataName);
            if (engineObject is null) return; // this compilation cannot see engine objects at all

            // A chain such as a?.b?.c holds two conditional-access operations, so the callback
            // runs for both and tests the types of a and b separately.
            start.RegisterOperationAction(c => AnalyzeConditionalAccess(c, engineObject), OperationKind.ConditionalAccess);
            start.RegisterOperationAction(c => AnalyzeCoalesce(c, engineObject), OperationKind.Coalesce);
            start.RegisterOperationAction(c => AnalyzeCoalesceAssignment(c, engineObject), OperationKind.CoalesceAssignment);
            start.RegisterOperationAction(c => AnalyzePattern(c, engineObject), OperationKind.ConstantPattern, OperationKind.RecursivePattern);
        });
    }

    private static void AnalyzeConditionalAccess(OperationAnalysisContext context, INamedTypeSymbol engineObject)
    {
        var operation = (IConditionalAccessOperation)context.Operation;
        var type = operation.Operation.Type;
        if (!IsEngineType(type, engineObject)) return;
        // The '?' token plus the '.' or '[' that follows it.
        var location = operation.Syntax is ConditionalAccessExpressionSyntax syntax
            ? Location.Create(syntax.SyntaxTree, TextSpan(syntax.OperatorToken.SpanStart, syntax.WhenNotNull.GetFirstToken().Span.End))
            : operation.Syntax.GetLocation();
        Report(context, location, "?.", type!, "check it first with 'if (obj.IsAlive())' (the nullable analysis then knows it is set) or 'obj != null'");
    }

    private static void AnalyzeCoalesce(OperationAnalysisContext context, INamedTypeSymbol engineObject)
    {
        var operation = (ICoalesceOperation)context.Operation;
        var type = operation.Value.Type;
        if (!IsEngineType(type, engineObject)) return;
        var location = operation.Syntax is BinaryExpressionSyntax syntax
            ? syntax.OperatorToken.GetLocation()
            : operation.Syntax.GetLocation();
        Report(context, location, "??", type!, "write 'obj.IsAlive() ? obj : other'");
    }

    private static void AnalyzeCoalesceAssignment(OperationAnalysisContext context, INamedTypeSymbol engineObject)
    {
        var operation = (ICoalesceAssignmentOperation)context.Operation;
        var type = operation.Target.Type;
        if (!IsEngineType(type, engineObject)) return;
        var location = operation.Syntax is AssignmentExpressionSyntax syntax
            ? syntax.OperatorToken.GetLocation()
            : operation.Syntax.GetLocation();
        Report(context, location, "??=", type!, "write 'if (!obj.IsAlive()) obj = value'");
    }

    private static void AnalyzePattern(OperationAnalysisContext context, INamedTypeSymbol engineObject)
    {
        var pattern = (IPatternOperation)context.Operation;
        bool isEmptyCheck;
        switch (pattern)
        {
            case IConstantPatternOperation constant:
                if (!IsNullConstant(constant.Value)) return;
                isEmptyCheck = true;
                break;
            case IRecursivePatternOperation recursive:
                // A typed pattern ('is GameObject { } go') is a type test; only the untyped '{ ... }' is a plain null check.
                if (recursive.Syntax is RecursivePatternSyntax { Type: not null }) return;
                isEmptyCheck = false;
                break;
            default:
                return;
        }

        // InputType is the type of the value this pattern is matched against, so in 'x is { Owner:
        // null }' the inner null is judged by the type of Owner, not of x.
        var type = pattern.InputType;
        if (!IsEngineType(type, engineObject)) return;

        // 'not null' / 'not { }' is reported once, on the negation, with the advice that fits it.
        IOperation reported = pattern;
        bool negated = false;
        if (pattern.Parent is INegatedPatternOperation negation)
        {
            reported = negation;
            negated = true;
        }

        // Subpatterns or a positional part change only the displayed shape: 'is { Count: > 0 }' is
        // shown as '{ ... }', with the same advice as '{ }'.
        string shape = isEmptyCheck ? "null"
            : pattern.Syntax is RecursivePatternSyntax { PropertyPatternClause.Subpatterns.Count: > 0 } or RecursivePatternSyntax { PositionalPatternClause: not null }
                ? "{ ... }" : "{ }";
        if (negated) shape = "not " + shape;
        // True when a match means the object is missing: 'null' gives true != false = true, 'not
        // null' true != true = false, '{ }' false != false = false, 'not { }' false != true =
        // true.
        bool testsForMissing = isEmptyCheck != negated;

        Location location;
        string name;
        if (reported.Parent is IIsPatternOperation { Syntax: IsPatternExpressionSyntax isSyntax })
        {
            // 'is { } cart' is marked without the designation: the check is the part to rewrite.
            name = "is " + shape;
            // In 'is { } cart' the token before the designation is the closing brace, so the
            // underlined part is 'is { }'.
            int end = isSyntax.Pattern is RecursivePatternSyntax { Designation: { } designation }
                ? designation.GetFirstToken().GetPreviousToken().Span.End
                : isSyntax.Pattern.Span.End;
            location = Location.Create(isSyntax.SyntaxTree, TextSpan(isSyntax.IsKeyword.SpanStart, end));
        }
        else if (reported.Parent is IPatternCaseClauseOperation { Syntax: CasePatternSwitchLabelSyntax or CaseSwitchLabelSyntax } caseClause)
        {
            name = "case " + shape;
            location = caseClause.Syntax.GetLocation();
        }
        else
        {
            // Reached by switch-expression arms, subpatterns and patterns joined by 'and' or 'or',
            // whose parent is neither an is-expression nor a case label.
            name = "pattern '" + shape + "'";
            location = reported.Syntax.GetLocation();
        }

        Report(context, location, name, type!, testsForMissing ? "write 'obj == null' or '!obj.IsAlive()'" : "write 'obj.IsAlive()' or 'obj != null'");
    }

    /// <summary>
    /// The compiler can wrap the null literal in a conversion to the operand's type, so conversions
    /// are peeled off first. HasValue tells a constant null from an expression with no constant
    /// value, whose Value is null as well.
    /// </summary>
    private static bool IsNullConstant(IOperation value)
    {
        while (value is IConversionOperation conversion) value = conversion.Operand;
        return value.ConstantValue is { HasValue: true, Value: null };
    }

    private static Microsoft.CodeAnalysis.Text.TextSpan TextSpan(int start, int end)
        => Microsoft.CodeAnalysis.Text.TextSpan.FromBounds(start, end);

    /// <summary>True for EngineObject, its subclasses, and type parameters constrained to one of them.</summary>
    internal static bool IsEngineType(ITypeSymbol? type, INamedTypeSymbol engineObject)
    {
        switch (type)
        {
            case null:
                return false;
            case ITypeParameterSymbol parameter:
                // Recursion handles a constraint that is itself a type parameter: with 'where T :
                // U where U : EngineObject', T leads to U and U to the class.
                foreach (var constraint in parameter.ConstraintTypes)
                    if (IsEngineType(constraint, engineObject)) return true;
                return false;
            case INamedTypeSymbol { TypeKind: TypeKind.Class } named:
                for (INamedTypeSymbol? t = named; t is not null; t = t.BaseType)
                    if (SymbolEqualityComparer.Default.Equals(t.OriginalDefinition, engineObject)) return true;
                return false;
            default:
                return false;
        }
    }

    private static void Report(OperationAnalysisContext context, Location location, string operatorName, ITypeSymbol type, string advice)
    {
        // Strips the nullable annotation from the printed type, so 'Foo?' and 'Foo' give the same
        // message.
        var typeName = type.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat);
        context.ReportDiagnostic(Diagnostic.Create(DiagnosticIds.EngineObjectNullCheck, location, operatorName, typeName, advice));
    }
}
