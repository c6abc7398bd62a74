using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Bumblefest.CodeGen;

/// <summary>
/// A class whose content members get generated code, with those members in the order the engine's reflection
/// lists them (base classes first; fields, then properties). The rules mirror the engine's ContentMember: public
/// instance fields that are not read-only, public properties with a public getter and setter, not ContentIgnore.
/// </summary>
internal sealed class ContentType
{
    // Nullable annotations kept, so that a list of nullable elements casts to its own type without a warning.
    private static readonly SymbolDisplayFormat MemberTypeFormat =
        SymbolDisplayFormat.FullyQualifiedFormat.AddMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier);

    private ContentType(string metadataName, string fullName, ImmutableArray<ContentMemberInfo> members)
    {
        MetadataName = metadataName;
        FullName = fullName;
        Members = members;
    }

    /// <summary>The name the runtime's Type.FullName gives (nested types after a '+').</summary>
    public string MetadataName { get; }

    /// <summary>The type as C# writes it, fully qualified.</summary>
    public string FullName { get; }

    public ImmutableArray<ContentMemberInfo> Members { get; }

    /// <summary>
    /// The content type for a class, or null when the class is not one the engine copies or loads, or is one
    /// generated code cannot reach the same way reflection does (generic, abstract, hidden, or a member name
    /// used twice in its chain); the engine falls back to reflection for those.
    /// </summary>
    public static ContentType? From(INamedTypeSymbol? type)
    {
        if (type == null || type.TypeKind != TypeKind.Class || type.IsAbstract || type.IsStatic || !IsReachable(type) || !IsContent(type))
        {
            return null;
        }

        var chain = new List<INamedTypeSymbol>();
        for (INamedTypeSymbol? t = type; t != null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
        {
            chain.Insert(0, t);
        }

        var names = new HashSet<string>();
        var members = ImmutableArray.CreateBuilder<ContentMemberInfo>();
        foreach (INamedTypeSymbol t in chain)
        {
            foreach (ISymbol s in t.GetMembers().OfType<IFieldSymbol>().Cast<ISymbol>().Concat(t.GetMembers().OfType<IPropertySymbol>()))
            {
                ContentMemberInfo? m = MemberOf(s);
                if (m == null)
                {
                    continue;
                }

                // A member hidden or overridden further down would be one name for two members: leave it to reflection.
                if (!names.Add(s.Name))
                {
                    return null;
                }

                members.Add(m);
            }
        }

        string ns = type.ContainingNamespace.IsGlobalNamespace ? string.Empty : type.ContainingNamespace.ToDisplayString() + ".";
        string nested = string.Empty;
        for (INamedTypeSymbol? outer = type.ContainingType; outer != null; outer = outer.ContainingType)
        {
            nested = outer.MetadataName + "+" + nested;
        }

        return new ContentType(ns + nested + type.MetadataName, type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat), members.ToImmutable());
    }

    public override bool Equals(object? obj) =>
        obj is ContentType o && o.MetadataName == MetadataName && o.FullName == FullName && o.Members.SequenceEqual(Members);

    public override int GetHashCode() => MetadataName.GetHashCode();

    private static ContentMemberInfo? MemberOf(ISymbol s)
    {
        if (s.IsStatic || s.IsImplicitlyDeclared || s.DeclaredAccessibility != Accessibility.Public ||
            s.GetAttributes().Any(static a => a.AttributeClass?.ToDisplayString() == "Bumblefest.Engine.Core.ContentIgnoreAttribute"))
        {
            return null;
        }

        ITypeSymbol memberType;
        switch (s)
        {
            case IFieldSymbol f when !f.IsReadOnly && !f.IsConst && f.RefKind == RefKind.None:
                memberType = f.Type;
                break;
            case IPropertySymbol p when !p.IsIndexer && p.RefKind == RefKind.None &&
                                        p.GetMethod?.DeclaredAccessibility == Accessibility.Public &&
                                        p.SetMethod?.DeclaredAccessibility == Accessibility.Public &&
                                        !p.SetMethod.IsInitOnly:
                memberType = p.Type;
                break;
            default:
                return null;
        }

        if (memberType.TypeKind == TypeKind.Pointer || memberType.TypeKind == TypeKind.FunctionPointer)
        {
            return null;
        }

        string code = SyntaxFacts.GetKeywordKind(s.Name) != SyntaxKind.None ? "@" + s.Name : s.Name;
        return new ContentMemberInfo(s.Name, code, memberType.ToDisplayString(MemberTypeFormat), memberType.IsValueType);
    }

    private static bool IsReachable(INamedTypeSymbol type)
    {
        for (INamedTypeSymbol? t = type; t != null; t = t.ContainingType)
        {
            if (t.IsGenericType || !(t.DeclaredAccessibility is Accessibility.Public or Accessibility.Internal or Accessibility.ProtectedOrInternal))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsContent(INamedTypeSymbol type)
    {
        if (type.GetAttributes().Any(static a => a.AttributeClass?.ToDisplayString() == "System.SerializableAttribute"))
        {
            return true;
        }

        for (INamedTypeSymbol? t = type.BaseType; t != null; t = t.BaseType)
        {
            string name = t.ToDisplayString();
            if (name is "Bumblefest.Engine.Core.Component" or "Bumblefest.Engine.Content.DataAsset")
            {
                return true;
            }
        }

        return false;
    }
}
