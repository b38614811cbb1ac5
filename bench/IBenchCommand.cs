namespace Cellblast.Bench;

/// <summary>One benchmark that can be started by name: <c>dotnet run -c Release --project bench -- NAME</c>.
/// Every command prints its figures and ends with one line <c>RESULT key=value ...</c>.</summary>
public interface IBenchCommand
{
    string Name { get; }
    string Summary { get; }
    int Run(string[] args);
}
