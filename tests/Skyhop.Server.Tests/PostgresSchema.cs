using Npgsql;

namespace Skyhop.Server.Tests;

/// <summary>Schemas of their own in a shared PostgreSQL database, so every server started on it begins empty.</summary>
public static class PostgresSchema
{
    /// <summary>Makes a new schema and gives <paramref name="connectionString"/> with it as the search path.</summary>
    public static async Task<string> FreshAsync(string connectionString)
    {
        var schema = $"t{Guid.NewGuid():N}";
        await using (var connection = new NpgsqlConnection(connectionString))
        {
            await connection.OpenAsync();
            await using var create = connection.CreateCommand();

            // The name is made here of hex digits; a schema's name cannot be a parameter.
            create.CommandText = $"CREATE SCHEMA {schema}";
            await create.ExecuteNonQueryAsync();
        }

        return new NpgsqlConnectionStringBuilder(connectionString) { SearchPath = schema }.ToString();
    }
}
