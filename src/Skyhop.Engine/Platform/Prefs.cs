using System.Globalization;
using Microsoft.Data.Sqlite;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Platform;

/// <summary>
/// The player's preferences: string and integer values by key, kept in one small SQLite file
/// in the data folder. Every set is its own transaction, committed with a full sync before it
/// returns, so a crash or a power cut never takes back a write the game was told had happened.
/// A value keeps its kind: an integer key read as a string (or the reverse) gives the default.
/// Reads come from a copy held in memory, so asking every frame costs no disk access.
/// </summary>
public sealed class Prefs : IDisposable
{
    private const long SchemaVersion = 1;
    private const long KindString = 1;
    private const long KindInt = 2;

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private readonly SqliteConnection? connection;
    private readonly SqliteCommand? upsert;
    private readonly SqliteCommand? delete;
    private readonly SqliteCommand? deleteAll;
    private SqliteTransaction? batch;

    private Prefs(SqliteConnection? connection, string? filePath)
    {
        this.connection = connection;
        FilePath = filePath;
        if (connection is null)
        {
            return;
        }

        upsert = Command(
            "INSERT INTO prefs(key, kind, value) VALUES($key, $kind, $value) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
            "$key",
            "$kind",
            "$value");
        delete = Command("DELETE FROM prefs WHERE key = $key", "$key");
        deleteAll = Command("DELETE FROM prefs");
        LoadAll();
    }

    /// <summary>The database file; null when this run keeps prefs in memory only.</summary>
    public string? FilePath { get; }

    public bool IsInMemory => connection is null;

    /// <summary>Every key present, in ordinal order.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (gate)
            {
                var keys = values.Keys.ToList();
                keys.Sort(StringComparer.Ordinal);
                return keys;
            }
        }
    }

    /// <summary>
    /// Opens or creates the store at <paramref name="path"/>. A file that is not a sound prefs
    /// store is kept aside under a backup name and a fresh one takes its place; a store that
    /// cannot be opened at all leaves this run with prefs in memory. Either way it is logged.
    /// </summary>
    public static Prefs Open(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot open the prefs store '{path}': {e.Message}; prefs of this run are kept in memory only");
            return InMemory();
        }

        try
        {
            return OpenFile(full);
        }
        catch (DamagedStoreException damaged)
        {
            var aside = MoveAside(full);
            if (aside is null)
            {
                Log.Error($"The prefs store '{full}' is damaged ({damaged.Message}) and cannot be moved aside; prefs of this run are kept in memory only");
                return InMemory();
            }

            Log.Error($"The prefs store '{full}' is damaged ({damaged.Message}); kept as '{aside}', starting a fresh store");
            return OpenOrFallBack(full);
        }
        catch (Exception e) when (IsOpenFailure(e))
        {
            Log.Error($"Cannot open the prefs store '{full}': {e.Message}; prefs of this run are kept in memory only");
            return InMemory();
        }
    }

    /// <summary>A store that lives as long as this object: for tests, tools, and runs that cannot write.</summary>
    public static Prefs InMemory() => new(null, null);

    /// <summary>A store in memory holding what this one holds now; what is written to it stays there.</summary>
    public Prefs CopyInMemory()
    {
        var copy = InMemory();
        lock (gate)
        {
            foreach (var (key, entry) in values)
            {
                // An entry's text buffer is reused by its next write, so the copy gets entries of its own.
                copy.values[key] = entry.Copy();
            }
        }

        return copy;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out var entry) && entry.IsText ? entry.Text : defaultValue;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out var entry) && !entry.IsText ? entry.Number : defaultValue;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            EntryOf(key).SetText(value);
            if (upsert is not null)
            {
                Write(key, KindString, value);
            }
        }
    }

    /// <summary>Whether <paramref name="key"/> is a string pref holding exactly <paramref name="value"/>.</summary>
    public bool HoldsString(string key, ReadOnlySpan<char> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out var entry) && entry.IsText && entry.Span.SequenceEqual(value);
        }
    }

    /// <summary>
    /// Stores a copy of <paramref name="value"/>: a pref rewritten often (a total saved at every
    /// checkpoint) keeps its characters in one buffer, so an in-memory store makes no string for it
    /// until it is read.
    /// </summary>
    public void SetString(string key, ReadOnlySpan<char> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            var entry = EntryOf(key);
            entry.SetText(value);
            if (upsert is not null)
            {
                Write(key, KindString, entry.Text);
            }
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EntryOf(key).SetNumber(value);
            if (upsert is not null)
            {
                Write(key, KindInt, value);
            }
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!values.Remove(key) || delete is null)
            {
                return;
            }

            delete.Parameters[0].Value = key;
            Execute(delete, $"delete the pref '{key}'");
        }
    }

    /// <summary>
    /// Gathers the writes made until the returned scope ends into one commit on the disk, which
    /// syncs once instead of once for each (a first start writes every default at once). A scope
    /// opened inside another, or on a store in memory, changes nothing.
    /// </summary>
    public IDisposable Batch()
    {
        lock (gate)
        {
            if (connection is null || batch is not null)
            {
                return NoBatch.Instance;
            }

            batch = connection.BeginTransaction();
            upsert!.Transaction = delete!.Transaction = deleteAll!.Transaction = batch;
            return new BatchScope(this);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            if (deleteAll is not null)
            {
                Execute(deleteAll, "delete all prefs");
            }
        }
    }

    public void Dispose()
    {
        // A batch still open is written, not lost with the connection.
        EndBatch();
        lock (gate)
        {
            upsert?.Dispose();
            delete?.Dispose();
            deleteAll?.Dispose();
            connection?.Dispose();
        }
    }

    private static Prefs OpenOrFallBack(string full)
    {
        try
        {
            return OpenFile(full);
        }
        catch (Exception e) when (e is DamagedStoreException || IsOpenFailure(e))
        {
            Log.Error($"Cannot create a fresh prefs store '{full}': {e.Message}; prefs of this run are kept in memory only");
            return InMemory();
        }
    }

    private static Prefs OpenFile(string full)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,

            // A pooled connection would keep the file open after Dispose, and a damaged file
            // must be free to move aside.
            Pooling = false,
        };
        var opened = new SqliteConnection(builder.ToString());
        try
        {
            opened.Open();
            if (SQLitePCL.raw.sqlite3_db_readonly(opened.Handle, "main") == 1)
            {
                throw new IOException("the file is read-only");
            }

            Prepare(opened);
            return new Prefs(opened, full);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT)
        {
            opened.Dispose();
            throw new DamagedStoreException(e.Message);
        }
        catch
        {
            opened.Dispose();
            throw;
        }
    }

    /// <summary>Checks the file is sound and ours, creating the table in a new file, and sets the durable journal.</summary>
    private static void Prepare(SqliteConnection db)
    {
        var check = Scalar(db, "PRAGMA quick_check");
        if (check != "ok")
        {
            throw new DamagedStoreException($"integrity check: {check}");
        }

        var tables = new List<string>();
        using (var list = db.CreateCommand())
        {
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name";
            using var reader = list.ExecuteReader();
            while (reader.Read())
            {
                tables.Add(reader.GetString(0));
            }
        }

        var version = Convert.ToInt64(Scalar(db, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (tables.Count == 0 && version == 0)
        {
            Run(db, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
            Run(db, $"PRAGMA user_version = {SchemaVersion}");
        }
        else if (version != SchemaVersion || tables is not ["prefs"] || ColumnsOf(db, "prefs") != "key,kind,value")
        {
            throw new DamagedStoreException($"not a prefs store of this game (schema {version}, tables: {string.Join(", ", tables)})");
        }

        // WAL with a full sync on every commit: a returned write survives a crash and a power cut.
        var mode = Scalar(db, "PRAGMA journal_mode = WAL");
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning($"The prefs store keeps the '{mode}' journal instead of WAL; writes stay durable with a full sync");
        }

        Run(db, "PRAGMA synchronous = FULL");
    }

    private static string ColumnsOf(SqliteConnection db, string table)
    {
        using var command = db.CreateCommand();
        command.CommandText = $"SELECT name FROM pragma_table_info('{table}') ORDER BY cid";
        using var reader = command.ExecuteReader();
        var names = new List<string>();
        while (reader.Read())
        {
            names.Add(reader.GetString(0));
        }

        return string.Join(',', names);
    }

    private static string Scalar(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    private static void Run(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static bool IsOpenFailure(Exception e) =>
        e is SqliteException or IOException or UnauthorizedAccessException;

    /// <summary>Renames the file (and its journal companions) to a backup name no earlier backup uses. Returns that name.</summary>
    private static string? MoveAside(string full)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{full}.bad-{stamp}";
        for (var n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++)
        {
            aside = $"{full}.bad-{stamp}-{n}";
        }

        try
        {
            File.Move(full, aside);
            foreach (var companion in new[] { "-wal", "-shm" })
            {
                if (File.Exists(full + companion))
                {
                    File.Move(full + companion, aside + companion);
                }
            }

            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot move '{full}' aside to '{aside}': {e.Message}");
            return null;
        }
    }

    private SqliteCommand Command(string sql, params string[] parameters)
    {
        var command = connection!.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        command.Prepare();
        return command;
    }

    private void LoadAll()
    {
        using var command = connection!.CreateCommand();
        command.CommandText = "SELECT key, kind, value, typeof(value) FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = reader.GetInt64(1);
            var type = reader.GetString(3);
            if (kind == KindString && type == "text")
            {
                EntryOf(key).SetText(reader.GetString(2));
            }
            else if (kind == KindInt && type == "integer" && reader.GetInt64(2) is var number and >= int.MinValue and <= int.MaxValue)
            {
                EntryOf(key).SetNumber((int)number);
            }
            else
            {
                Log.Warning($"The stored pref '{key}' has an unreadable value (kind {kind}, {type}); it reads as absent");
            }
        }
    }

    // The entry of key, made empty when there is none; called under the gate.
    private Entry EntryOf(string key)
    {
        if (!values.TryGetValue(key, out var entry))
        {
            entry = new Entry();
            values[key] = entry;
        }

        return entry;
    }

    // Writes the value through to the disk of a store that has one; called under the gate after the
    // copy in memory took the value, so this run stays consistent even if the disk refuses it.
    private void Write(string key, long kind, object value)
    {
        upsert!.Parameters[0].Value = key;
        upsert.Parameters[1].Value = kind;
        upsert.Parameters[2].Value = value;
        Execute(upsert, $"store the pref '{key}'");
    }

    private void Execute(SqliteCommand command, string what)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Log.Error($"Cannot {what}: {e.Message}; the change holds for this run only");
        }
    }

    /// <summary>
    /// A stored value: text for a string pref, a number for an integer one. Text set from
    /// characters lives in a buffer the next such text reuses, and becomes a string when read.
    /// </summary>
    private sealed class Entry
    {
        private string? text;
        private char[]? chars;
        private int length;

        public bool IsText { get; private set; }

        public int Number { get; private set; }

        public string Text => text ??= new string(chars!, 0, length);

        public ReadOnlySpan<char> Span => text is null ? chars.AsSpan(0, length) : text;

        public void SetText(string value)
        {
            (IsText, Number, text, length) = (true, 0, value, value.Length);
        }

        public void SetText(ReadOnlySpan<char> value)
        {
            if (chars is null || chars.Length < value.Length)
            {
                chars = new char[Math.Max(value.Length, (chars?.Length ?? 0) * 2)];
            }

            value.CopyTo(chars);
            (IsText, Number, text, length) = (true, 0, null, value.Length);
        }

        public void SetNumber(int value)
        {
            (IsText, Number, text, length) = (false, value, null, 0);
        }

        public Entry Copy()
        {
            var copy = new Entry();
            if (IsText)
            {
                copy.SetText(Text);
            }
            else
            {
                copy.SetNumber(Number);
            }

            return copy;
        }
    }

    private void EndBatch()
    {
        lock (gate)
        {
            if (batch is null)
            {
                return;
            }

            try
            {
                batch.Commit();
            }
            catch (SqliteException e)
            {
                Log.Error($"Cannot commit a batch of prefs: {e.Message}; the changes hold for this run only");
            }
            finally
            {
                batch.Dispose();
                batch = null;
                upsert!.Transaction = delete!.Transaction = deleteAll!.Transaction = null;
            }
        }
    }

    private sealed class BatchScope(Prefs prefs) : IDisposable
    {
        private Prefs? open = prefs;

        public void Dispose()
        {
            open?.EndBatch();
            open = null;
        }
    }

    private sealed class NoBatch : IDisposable
    {
        public static readonly NoBatch Instance = new();

        public void Dispose()
        {
        }
    }

    private sealed class DamagedStoreException(string message) : Exception(message);
}
