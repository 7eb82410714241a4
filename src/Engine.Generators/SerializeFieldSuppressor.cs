using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Engine.Generators;

/// <summary>
/// A field marked [SerializeField] is set by templates through the generated accessors, which the
/// compiler does not see: its warnings that such a field is never assigned, never read or could be
/// read-only are wrong, and are suppressed for these fields only.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class SerializeFieldSuppressor : DiagnosticSuppressor
{
    private static readonly SuppressionDescriptor[] s_suppressions =
    [
        new("ENGS0649", "CS0649", "Templates assign serialized fields."),
        new("ENGS0169", "CS0169", "Templates assign serialized fields."),
        new("ENGS0414", "CS0414", "Templates and copies read serialized fields."),
        new("ENGS0044", "IDE0044", "Templates assign serialized fields, so they cannot be read-only."),
        new("ENGS0051", "IDE0051", "Templates and copies use serialized fields."),
        new("ENGS0052", "IDE0052", "Templates and copies read serialized fields."),
    ];

    public override ImmutableArray<SuppressionDescriptor> SupportedSuppressions { get; } = [.. s_suppressions];

    public override void ReportSuppressions(SuppressionAnalysisContext context)
    {
        foreach (Diagnostic diagnostic in context.ReportedDiagnostics)
        {
            SuppressionDescriptor? suppression = s_suppressions.FirstOrDefault(s => s.SuppressedDiagnosticId == diagnostic.Id);
            SyntaxTree? tree = diagnostic.Location.SourceTree;
            if (suppression is null || tree is null)
            {
                continue;
            }

            SyntaxNode node = tree.GetRoot(context.CancellationToken).FindNode(diagnostic.Location.SourceSpan);
            SemanticModel model = context.GetSemanticModel(tree);
            if (model.GetDeclaredSymbol(node, context.CancellationToken) is IFieldSymbol field
                && field.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "Engine.Templates.SerializeFieldAttribute"))
            {
                context.ReportSuppression(Suppression.Create(suppression, diagnostic));
            }
        }
    }
}
