using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Corvel.Game.Generators;

/// <summary>
/// Gives every field marked <c>[Saveable]</c> an accessor that the automatic saving reads and writes it through
/// instead of reflection: one registration per field, run when the assembly loads. A field this code cannot name
/// (of a generic class, of a type private to a class, read-only or volatile, or nullable) gets none, and the
/// saving reflects on it as before. Private and protected fields are reached through the runtime's unsafe
/// accessors, the others directly.
/// </summary>
[Generator]
public sealed class MarkedFieldAccessorsGenerator : IIncrementalGenerator
{
    private const string MarkAttribute = "Corvel.Game.SaveableAttribute";
    private const string Accessor = "global::Corvel.Game.MarkedFieldAccessor";

    private static readonly SymbolDisplayFormat TypeFormat = SymbolDisplayFormat.FullyQualifiedFormat;

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var fields = context.SyntaxProvider.ForAttributeWithMetadataName(MarkAttribute,
                static (node, _) => node is VariableDeclaratorSyntax,
                static (ctx, _) => Describe((IFieldSymbol)ctx.TargetSymbol, ctx.SemanticModel.Compilation))
            .Where(static f => f is not null)
            .Collect();
        var assembly = context.CompilationProvider.Select(static (c, _) => c.AssemblyName ?? "Assembly");
        context.RegisterSourceOutput(fields.Combine(assembly), static (output, pair) =>
        {
            if (pair.Left.IsEmpty) return;
            output.AddSource("MarkedFieldAccessors.g.cs", Generate(pair.Left!, pair.Right));
        });
    }

    private enum Shape
    {
        Value,
        Enum,
        Reference,
        ValueList,
        ReferenceList,
    }

    /// <summary>What the registration of one field needs, in a form the generator's cache can compare.</summary>
    private sealed class MarkedField(string owner, string name, string type, string? element, Shape shape, bool direct) : System.IEquatable<MarkedField>
    {
        public string Owner { get; } = owner;
        public string Name { get; } = name;
        public string Type { get; } = type;
        public string? Element { get; } = element;
        public Shape Shape { get; } = shape;
        public bool Direct { get; } = direct;

        private (string, string, string, string?, Shape, bool) Parts => (Owner, Name, Type, Element, Shape, Direct);

        public bool Equals(MarkedField? other) => other is not null && Parts.Equals(other.Parts);

        public override bool Equals(object? obj) => Equals(obj as MarkedField);

        public override int GetHashCode() => Parts.GetHashCode();
    }

    private static MarkedField? Describe(IFieldSymbol field, Compilation compilation)
    {
        if (field.IsStatic || field.IsConst || field.IsReadOnly || field.IsVolatile) return null;
        var owner = field.ContainingType;
        for (var t = owner; t is not null; t = t.ContainingType)
        {
            if (t.IsGenericType) return null;
        }
        var assembly = compilation.Assembly;
        if (!compilation.IsSymbolAccessibleWithin(owner, assembly) || !Nameable(field.Type, compilation)) return null;

        var type = field.Type;
        string? element = null;
        Shape shape;
        if (type is INamedTypeSymbol { IsGenericType: true } list && list.ConstructedFrom.ToDisplayString() == "System.Collections.Generic.List<T>")
        {
            var e = list.TypeArguments[0];
            if (IsNullableValue(e)) return null;
            element = e.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(TypeFormat);
            if (e.IsValueType) shape = Shape.ValueList;
            else if (e.IsReferenceType) shape = Shape.ReferenceList;
            else return null;
        }
        else if (IsNullableValue(type))
        {
            return null;
        }
        else if (type.TypeKind == TypeKind.Enum)
        {
            shape = Shape.Enum;
        }
        else if (type.IsValueType)
        {
            shape = Shape.Value;
        }
        else if (type.IsReferenceType)
        {
            shape = Shape.Reference;
        }
        else
        {
            return null;
        }
        var direct = field.DeclaredAccessibility is Accessibility.Public or Accessibility.Internal or Accessibility.ProtectedOrInternal;
        return new MarkedField(owner.ToDisplayString(TypeFormat), field.Name,
            type.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(TypeFormat), element, shape, direct);
    }

    /// <summary>Whether code at the assembly's top level can name the type, type arguments included.</summary>
    private static bool Nameable(ITypeSymbol type, Compilation compilation)
    {
        if (type.TypeKind is TypeKind.Pointer or TypeKind.FunctionPointer or TypeKind.Dynamic or TypeKind.Error or TypeKind.TypeParameter) return false;
        if (type.IsRefLikeType || !compilation.IsSymbolAccessibleWithin(type, compilation.Assembly)) return false;
        if (type is IArrayTypeSymbol array) return Nameable(array.ElementType, compilation);
        return type is not INamedTypeSymbol named || named.TypeArguments.All(a => Nameable(a, compilation));
    }

    private static bool IsNullableValue(ITypeSymbol type) => type.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T;

    private static string Generate(ImmutableArray<MarkedField?> fields, string assemblyName)
    {
        var ordered = fields.Distinct().OrderBy(f => f!.Owner, System.StringComparer.Ordinal).ThenBy(f => f!.Name, System.StringComparer.Ordinal).ToList();
        var className = "MarkedFields_" + new string(assemblyName.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray());
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/>")
            .AppendLine("#nullable disable")
            .AppendLine("#pragma warning disable CA2255")
            .AppendLine("namespace Corvel.Game.Generated")
            .AppendLine("{")
            .Append("    internal static class ").AppendLine(className)
            .AppendLine("    {")
            .AppendLine("        [global::System.Runtime.CompilerServices.ModuleInitializer]")
            .AppendLine("        internal static void Register()")
            .AppendLine("        {");
        var unsafeAccessors = new List<(string Method, MarkedField Field)>();
        foreach (var f in ordered)
        {
            var field = f!;
            string read;
            if (field.Direct)
            {
                read = "static o => ref o." + field.Name;
            }
            else
            {
                read = "Field" + unsafeAccessors.Count;
                unsafeAccessors.Add((read, field));
            }
            var (kind, arguments) = field.Shape switch
            {
                Shape.Value => ("ValueField", field.Type),
                Shape.Enum => ("EnumField", field.Type),
                Shape.Reference => ("ReferenceField", field.Type),
                Shape.ValueList => ("ValueListField", field.Element!),
                _ => ("ReferenceListField", field.Element!),
            };
            sb.Append("            ").Append(Accessor).Append(".Register(new ").Append(Accessor).Append('.').Append(kind)
                .Append('<').Append(field.Owner).Append(", ").Append(arguments).Append(">(\"").Append(field.Name).Append("\", ")
                .Append(read).AppendLine("));");
        }
        sb.AppendLine("        }");
        foreach (var (method, field) in unsafeAccessors)
        {
            sb.AppendLine()
                .Append("        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"")
                .Append(field.Name).AppendLine("\")]")
                .Append("        private static extern ref ").Append(field.Type).Append(' ').Append(method).Append('(').Append(field.Owner).AppendLine(" owner);");
        }
        sb.AppendLine("    }").AppendLine("}");
        return sb.ToString();
    }
}
