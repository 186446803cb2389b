/*
 * Pins down when the analyzer for null checks on engine objects reports RH0001, and what it says.
 * The table-driven test puts each row's code into a shared template and lets the harness compare
 * marked with reported spans. A second theory checks the wording and severity of the message for
 * each operator form. The last two tests compile without the engine assembly and declare their own
 * types, to show how the analyzer recognises an engine object and that it stays quiet when there
 * is none.
 */
namespace Railhaul.Analyzers.Tests;

public sealed class EngineObjectNullCheckTests
{
    /// <summary>
    /// Cart, GameObject, Ore and Sprite are the operands that must be reported; Plain, IKillable,
    /// object, string and int? are the ones that must not. Cart also implements IKillable, so a row
    /// can hold the same kind of object behind an interface type, where the static type no longer
    /// says it belongs to the engine. Renaming a field or type here breaks the rows that use it, as
    /// their code is compiled inside this class.
    /// </summary>
    private const string Template = """
        #nullable enable
        using System;
        using Railhaul.Engine.Objects;
        using Railhaul.Engine.Rendering;

        interface IKillable { void Kill(); }
        sealed class Plain { public Plain? Next; public void Kill() { } }
        class Cart : Component, IKillable { public Cart? Next; public int Load; public void Kill() { } }
        sealed class Ore : DataAsset { }

        sealed class Probe
        {
            Cart? cart; Cart? other; GameObject? go; Ore? ore; Sprite? sprite;
            Plain? plain; IKillable? killable; object? anything; string? text; int? count;
            MEMBERS
            void Run()
            {
                BODY
            }
        }
        """;

    private static string Snippet(string body, string members = "") =>
        Template.Replace("MEMBERS", members).Replace("BODY", body);

    /// <summary>Each row marks what must be reported with [| |]; a row without markers must stay silent.</summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // Engine objects: every null operator and null pattern is a trap.
        { "?. on a component", "cart[|?.|]Kill();", "" },
        { "?. on a game object", "go[|?.|]SetActive(false);", "" },
        { "?. on a data asset", "var n = ore[|?.|]Name;", "" },
        { "?. on a sprite", "var n = sprite[|?.|]Name;", "" },
        { "?. chain reports each engine link", "cart[|?.|]Next[|?.|]Kill();", "" },
        { "?. on a method result", "go[|?.|]GetComponent<Cart>()[|?.|]Kill();", "" },
        { "?? on an engine object", "var c = cart [|??|] other;", "" },
        { "?? throw on an engine object", "var c = cart [|??|] throw new InvalidOperationException();", "" },
        { "?? on an 'as' cast to an engine type", "var g = (anything as GameObject) [|??|] go;", "" },
        { "??= on an engine object", "cart [|??=|] other!;", "" },
        { "is null", "if (cart [|is null|]) return;", "" },
        { "is not null", "if (cart [|is not null|]) cart.Kill();", "" },
        { "is { } with a designation", "if (cart [|is { }|] c) c.Kill();", "" },
        { "is not { }", "if (ore [|is not { }|]) return;", "" },
        { "property pattern null-checks too", "if (cart [|is { Load: 3 }|]) return;", "" },
        { "null inside a combined pattern", "if (cart is [|null|] or [|{ Load: 0 }|]) return;", "" },
        { "null arm of a switch expression", "var s = cart switch { [|null|] => 0, _ => 1 };", "" },
        { "case null in a switch statement", "switch (cart) { [|case null:|] break; default: break; }", "" },
        { "type parameter constrained to Component", "", "void Gen<T>(T? t) where T : Component { var e = t[|?.|]Enabled; }" },
        { "type parameter constrained to a game class", "", "void Gen<T>(T? t) where T : Cart { if (t [|is null|]) return; }" },
        { "nested through another type parameter", "", "void Gen<T, U>(U? u) where T : Component where U : T { var e = u[|?.|]Enabled; }" },

        // Not engine objects, or the raw reference asked for explicitly: silent.
        { "?. ?? ??= is null on a plain class", "plain?.Kill(); var p = plain ?? new Plain(); plain ??= new Plain(); if (plain is null) return; var n = plain?.Next?.Next;", "" },
        { "string ?? and ??=", "var t = text ?? \"\"; text ??= \"x\"; if (text is not { Length: > 0 }) return;", "" },
        { "interface-typed operand", "killable?.Kill(); var k = killable ?? cart; if (killable is null) return; if (killable is { }) return;", "" },
        { "object-typed operand", "var s = anything?.ToString(); if (anything is null) return; var a = anything ?? cart;", "" },
        { "explicit cast to object", "if ((object?)cart is null) return; var o = (object?)cart ?? go;", "" },
        { "nullable value type", "var n = count ?? 0; count ??= 1; if (count is null) return; var h = count?.GetHashCode();", "" },
        { "the engine's own null semantics", "if (cart) cart!.Kill(); if (cart == null) return; if (cart != null) cart.Kill(); var c = cart ? cart : other;", "" },
        { "IsAlive, the suggested rewrite", "if (cart.IsAlive()) cart.Kill(); var c = cart.IsAlive() ? cart : other; if (!go.IsAlive()) go = new GameObject();", "" },
        { "ReferenceEquals", "if (ReferenceEquals(cart, null)) return;", "" },
        { "type patterns", "if (anything is Cart c) c.Kill(); if (anything is Cart { Load: 1 }) return; if (go is GameObject { } g) g.SetActive(true);", "" },
        { "unconstrained type parameter", "", "void Gen<T>(T? t) where T : class { var s = t?.ToString(); if (t is null) return; }" },
        { "interface-constrained type parameter", "", "void Gen<T>(T? t) where T : class, IKillable { t?.Kill(); }" },
        { "deliberate: pragma with a reason", "#pragma warning disable RH0001 // the raw reference is meant\n if (cart is null) return;\n#pragma warning restore RH0001\n if (cart [|is null|]) return;", "" },
        { "deliberate: SuppressMessage on a member", "", "[System.Diagnostics.CodeAnalysis.SuppressMessage(\"Railhaul\", \"RH0001\", Justification = \"raw reference\")] void Raw() { cart?.Kill(); }" },
        { "non-null constant pattern", "if (cart is Cart) return; switch (text) { case null: break; }", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reports_exactly_the_marked_operators(string name, string body, string members)
    {
        // The name only labels the row in the test results; the discard counts as a use of the
        // parameter.
        _ = name;
        var result = AnalyzerHarness.Run(new EngineObjectNullCheckAnalyzer(), Snippet(body, members), "Railhaul.Game");
        AnalyzerHarness.AssertMarked(result, "RH0001");
    }

    /// <summary>
    /// One row per operator form, since the advice differs with it: "is null" suggests
    /// "!obj.IsAlive()", while "is not { }" suggests "obj == null". The advice is written with a
    /// neutral obj, not with the name of the snippet's variable. These bodies carry no markers, so
    /// the harness's expected list is empty and AssertMarked would fail here.
    /// </summary>
    [Theory]
    [InlineData("cart?.Kill();", "'?.'", "'Cart'", "'if (obj.IsAlive())'")]
    [InlineData("var c = cart ?? other;", "'??'", "'Cart'", "'obj.IsAlive() ? obj : other'")]
    [InlineData("go ??= new GameObject();", "'??='", "'GameObject'", "'if (!obj.IsAlive()) obj = value'")]
    [InlineData("if (ore is null) return;", "'is null'", "'Ore'", "'!obj.IsAlive()'")]
    [InlineData("if (sprite is not null) return;", "'is not null'", "'Sprite'", "'obj.IsAlive()'")]
    [InlineData("if (cart is { }) return;", "'is { }'", "'Cart'", "'obj.IsAlive()'")]
    [InlineData("if (cart is not { }) return;", "'is not { }'", "'Cart'", "'obj == null'")]
    public void Message_names_operator_type_and_the_fix(string body, string op, string type, string advice)
    {
        // Uses the engine's own assembly name, where the table uses the game's, so the rule has to
        // hold under both.
        var result = AnalyzerHarness.Run(new EngineObjectNullCheckAnalyzer(), Snippet(body), "Railhaul.Engine");
        // Exactly one diagnostic is required, which also catches an operator being reported twice.
        var diagnostic = Assert.Single(result.Actual);
        var message = diagnostic.GetMessage();
        // The pieces are joined as in "'?.' on 'Cart'": the type appears by its simple name,
        // without the nullable question mark of the declaration.
        Assert.Contains(op + " on " + type, message);
        Assert.Contains(advice, message);
        Assert.Equal(Microsoft.CodeAnalysis.DiagnosticSeverity.Warning, diagnostic.Severity);
    }

    /// <summary>
    /// The marked operand is a Thing, not an EngineObject itself, so the base class has to be
    /// followed as well as the full name matched.
    /// </summary>
    [Fact]
    public void The_type_is_found_by_metadata_name_not_by_its_simple_name()
    {
        // Without the engine: a look-alike EngineObject elsewhere is not it, a stand-in with the engine's full name is.
        const string source = """
            #nullable enable
            namespace Other { class EngineObject { public void Kill() { } } }
            namespace Railhaul.Engine.Objects { class EngineObject { public void Kill() { } } class Thing : EngineObject { } }
            sealed class Probe
            {
                Other.EngineObject? lookAlike; Railhaul.Engine.Objects.Thing? standIn;
                void Run() { lookAlike?.Kill(); standIn[|?.|]Kill(); }
            }
            """;
        // Leaving the engine out makes the snippet's declaration the only type with that full
        // name.
        var result = AnalyzerHarness.Run(new EngineObjectNullCheckAnalyzer(), source, "Railhaul.Game", referenceEngine: false);
        AnalyzerHarness.AssertMarked(result, "RH0001");
    }

    /// <summary>
    /// Covers the case where the engine type cannot be found at all. The snippet uses three forms
    /// that are reported on engine objects, so silence here comes from the missing type and not
    /// from harmless code.
    /// </summary>
    [Fact]
    public void A_compilation_without_engine_objects_reports_nothing()
    {
        const string source = """
            #nullable enable
            namespace Other { class EngineObject { public void Kill() { } } }
            sealed class Probe { Other.EngineObject? o; void Run() { o?.Kill(); var x = o ?? new Other.EngineObject(); if (o is null) return; } }
            """;
        var result = AnalyzerHarness.Run(new EngineObjectNullCheckAnalyzer(), source, "Railhaul.Game", referenceEngine: false);
        // With no markers this passes only on an empty result; the id is then compared with
        // nothing.
        AnalyzerHarness.AssertMarked(result, "RH0001");
    }
}
