namespace Bumblefest.CodeGen;

/// <summary>One content member as the generated accessor reaches it: its name, its type as C# writes it, and whether a copy takes it as it is.</summary>
internal sealed class ContentMemberInfo
{
    public ContentMemberInfo(string name, string code, string typeName, bool isValueType)
    {
        Name = name;
        Code = code;
        TypeName = typeName;
        IsValueType = isValueType;
    }

    public string Name { get; }

    /// <summary>The name as C# code writes it (a keyword takes an '@').</summary>
    public string Code { get; }

    public string TypeName { get; }

    public bool IsValueType { get; }

    public override bool Equals(object? obj) =>
        obj is ContentMemberInfo o && o.Name == Name && o.TypeName == TypeName && o.IsValueType == IsValueType;

    public override int GetHashCode() => (Name.GetHashCode() * 31) ^ TypeName.GetHashCode();
}
