using System.Data.Common;

namespace Skyhop.Server.Storage;

/// <summary>
/// The one schema both databases keep, as an ordered list of steps. A database records the
/// steps it has taken in <c>schema_version</c>; at start-up the steps it lacks run in order,
/// each in a transaction of its own. Append new steps; never edit one that has shipped.
/// </summary>
internal static class Migrations
{
    /// <summary>Written in the SQL that SQLite and PostgreSQL both read.</summary>
    public static readonly string[] Steps =
    [
        """
        CREATE TABLE players (
            id TEXT PRIMARY KEY,
            secret_hash TEXT NOT NULL,
            registered BIGINT NOT NULL
        );
        CREATE TABLE runs (
            id TEXT PRIMARY KEY,
            player TEXT NOT NULL REFERENCES players (id),
            chapter INTEGER NOT NULL,
            hero INTEGER NOT NULL,
            frames INTEGER NOT NULL,
            score BIGINT NOT NULL,
            status TEXT NOT NULL,
            reason TEXT,
            submitted BIGINT NOT NULL
        );
        CREATE INDEX runs_board ON runs (chapter, status, hero, player);
        """,
    ];

    /// <summary>Brings the database up to the last step; returns how many steps ran.</summary>
    public static async Task<int> ApplyAsync(DbConnection connection, CancellationToken cancel = default)
    {
        await using (var create = connection.CreateCommand())
        {
            create.CommandText = "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, applied BIGINT NOT NULL)";
            await create.ExecuteNonQueryAsync(cancel);
        }

        var ran = 0;
        for (var version = 1; version <= Steps.Length; version++)
        {
            await using var transaction = await connection.BeginTransactionAsync(cancel);
            await using (var check = connection.CreateCommand())
            {
                check.Transaction = transaction;
                check.CommandText = "SELECT COUNT(*) FROM schema_version WHERE version = @version";
                check.AddParameter("version", version);
                if (Convert.ToInt64(await check.ExecuteScalarAsync(cancel), System.Globalization.CultureInfo.InvariantCulture) > 0)
                {
                    continue;
                }
            }

            await using (var step = connection.CreateCommand())
            {
                step.Transaction = transaction;
                step.CommandText = Steps[version - 1];
                await step.ExecuteNonQueryAsync(cancel);
            }

            await using (var record = connection.CreateCommand())
            {
                record.Transaction = transaction;
                record.CommandText = "INSERT INTO schema_version (version, applied) VALUES (@version, @applied)";
                record.AddParameter("version", version);
                record.AddParameter("applied", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                await record.ExecuteNonQueryAsync(cancel);
            }

            await transaction.CommitAsync(cancel);
            ran++;
        }

        return ran;
    }

    public static void AddParameter(this DbCommand command, string name, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
    }
}
