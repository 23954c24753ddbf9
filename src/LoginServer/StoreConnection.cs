using Microsoft.Data.Sqlite;

namespace LoginServer;

/// <summary>
/// One open connection to the store with its statements compiled once and kept: a request binds new values to a
/// statement it has run before instead of compiling it again.
/// </summary>
public sealed class StoreConnection : IDisposable
{
    private readonly Dictionary<string, SqliteCommand> statements = new(StringComparer.Ordinal);

    public StoreConnection(string connectionString)
    {
        Connection = new SqliteConnection(connectionString);
        Connection.Open();
        // In write-ahead mode a commit that reaches the operating system survives a killed process; only a power cut
        // can take the last ones, which a full sync per commit would cost every writer to prevent. The log is copied
        // back into the file by the store's own checkpoints, never inside a request's commit.
        Run("PRAGMA synchronous = NORMAL; PRAGMA wal_autocheckpoint = 0;");
    }

    public SqliteConnection Connection { get; }

    /// <summary>The compiled statement of <paramref name="sql"/> with the values bound, in the transaction given.</summary>
    public SqliteCommand Command(string sql, SqliteTransaction? transaction, params (string Name, object Value)[] values)
    {
        if (!statements.TryGetValue(sql, out var command))
        {
            command = Connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, value) in values)
            {
                command.Parameters.AddWithValue(name, value);
            }
            command.Prepare();
            statements[sql] = command;
        }
        else
        {
            foreach (var (name, value) in values)
            {
                command.Parameters[name].Value = value;
            }
        }
        command.Transaction = transaction;
        return command;
    }

    public int Execute(SqliteTransaction? transaction, string sql, params (string Name, object Value)[] values) =>
        Command(sql, transaction, values).ExecuteNonQuery();

    /// <summary>Runs statements once, uncompiled (the schema).</summary>
    public void Run(string sql)
    {
        using var command = Connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        foreach (var command in statements.Values)
        {
            command.Dispose();
        }
        statements.Clear();
        Connection.Dispose();
    }
}
