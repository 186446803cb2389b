using Microsoft.CodeAnalysis;

namespace Railhaul.Generators;

/// <summary>
/// Writes, for each component class and plain serializable record of the assembly, the method that copies its saved
/// fields into a clone, and registers them with the engine's cloner when the assembly loads. A build compiled ahead to
/// native code cannot emit such copiers at run time, and copying by reflection boxes every value.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class FieldCopierGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        context.RegisterSourceOutput(context.CompilationProvider, static (output, compilation) =>
        {
            var source = FieldCopierWriter.Write(compilation);
            if (source != null) output.AddSource("SavedFieldCopiers.g.cs", source);
        });
    }
}
