namespace Jellmire.Backend.Tests;

/// <summary>Tests that talk to the shared server share one PostgreSQL cluster.</summary>
[CollectionDefinition(Name)]
public sealed class OnPostgres : ICollectionFixture<PostgresServers>
{
    public const string Name = "shared server on PostgreSQL";
}
