namespace Bumblefest.Bench;

/// <summary>
/// Marks a static <c>int Run(string[] args)</c> method as a harness command of the bench program:
/// <c>dotnet run -c Release --project bench/Bumblefest.Bench -- NAME [options]</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class BenchCommandAttribute : Attribute
{
    public BenchCommandAttribute(string name, string summary)
    {
        Name = name;
        Summary = summary;
    }

    public string Name { get; }

    public string Summary { get; }
}
