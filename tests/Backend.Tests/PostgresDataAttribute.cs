namespace Fendrel.Backend.Tests;

/// <summary>A theory row that runs the test on PostgreSQL, skipped with the reason when the server is not installed.</summary>
public sealed class PostgresDataAttribute : Xunit.Sdk.DataAttribute
{
    public PostgresDataAttribute()
    {
        if (PostgresServer.Binaries is null) Skip = PostgresServer.SkipReason;
    }

    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => [["postgres"]];
}
