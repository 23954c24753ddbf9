using Microsoft.Data.Sqlite;

namespace LoginServer;

/// <summary>
/// The server's one SQLite file: accounts with their links, the local provider's accounts and the digests of every
/// token issued. Each check-and-write runs in one immediate transaction, and unique keys hold one identity to one
/// account even under concurrent requests. Tokens are kept only as SHA-256 digests.
/// </summary>
public sealed class AccountStore
{
    private static readonly string[] linkColumns = ["gpgs_id", "facebook_id", "gamecenter_id"];
    private readonly string connectionString;
    private readonly TimeProvider clock;

    public AccountStore(string file, TimeProvider clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        connectionString = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWriteCreate, DefaultTimeout = 30 }.ToString();
        using var connection = Open();
        Execute(connection, null, """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS accounts (
                id TEXT PRIMARY KEY, uid TEXT NOT NULL UNIQUE,
                gpgs_id TEXT UNIQUE, facebook_id TEXT UNIQUE, gamecenter_id TEXT UNIQUE);
            CREATE TABLE IF NOT EXISTS tokens (
                hash BLOB PRIMARY KEY, purpose TEXT NOT NULL, subject TEXT NOT NULL,
                expires INTEGER NOT NULL, once INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS provider_accounts (
                name TEXT PRIMARY KEY, google_id TEXT NOT NULL UNIQUE, facebook_id TEXT NOT NULL UNIQUE,
                gamecenter_id TEXT NOT NULL UNIQUE, old_gpgs_id TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS provider_friends (
                name TEXT NOT NULL, friend TEXT NOT NULL, PRIMARY KEY (name, friend));
            """);
    }

    /// <summary>A new back-end user with its account.</summary>
    public AccountRecord CreateAccount()
    {
        using var connection = Open();
        var account = new AccountRecord(SecretText.NewAccountId(), SecretText.NewUserId(), string.Empty, string.Empty, string.Empty);
        Execute(connection, null, "INSERT INTO accounts (id, uid) VALUES ($id, $uid)", ("$id", account.Id), ("$uid", account.UserId));
        return account;
    }

    /// <summary>The account of back-end user <paramref name="userId"/>, or null.</summary>
    public AccountRecord? AccountOfUser(string userId) => FindAccount("uid", userId);

    /// <summary>The account linked to <paramref name="linkId"/> on the service of <paramref name="link"/>, or null.</summary>
    public AccountRecord? AccountLinkedTo(LinkKind link, string linkId) => FindAccount(Column(link), linkId);

    /// <summary>
    /// Links the account of <paramref name="userId"/> to <paramref name="linkId"/>; false (and nothing written) when
    /// another account holds that identity. Relinking the same identity is no change.
    /// </summary>
    public bool Link(string userId, LinkKind link, string linkId, out AccountRecord? account)
    {
        var column = Column(link);
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        account = FindAccount(connection, transaction, "uid", userId);
        var holder = FindAccount(connection, transaction, column, linkId);
        if (account is null)
        {
            return true;
        }
        if (holder is not null && holder.Id != account.Id)
        {
            return false;
        }
        try
        {
            Execute(connection, transaction, $"UPDATE accounts SET {column} = $link WHERE uid = $uid", ("$link", linkId), ("$uid", userId));
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19)
        {
            // Another writer bound the identity between the check and the write: the unique key refused it.
            return false;
        }
        transaction.Commit();
        account = FindAccount(connection, null, "uid", userId);
        return true;
    }

    /// <summary>Removes the link of the account of <paramref name="userId"/>; the account, or null when there is none.</summary>
    public AccountRecord? Unlink(string userId, LinkKind link)
    {
        using var connection = Open();
        Execute(connection, null, $"UPDATE accounts SET {Column(link)} = NULL WHERE uid = $uid", ("$uid", userId));
        return FindAccount(connection, null, "uid", userId);
    }

    /// <summary>Issues a token; only its digest is kept.</summary>
    public string Issue(string purpose, string subject, TimeSpan lifetime, bool once)
    {
        var token = SecretText.NewToken();
        using var connection = Open();
        Execute(connection, null, "INSERT INTO tokens (hash, purpose, subject, expires, once) VALUES ($hash, $purpose, $subject, $expires, $once)",
            ("$hash", SecretText.Digest(token)), ("$purpose", purpose), ("$subject", subject),
            ("$expires", (clock.GetUtcNow() + lifetime).ToUnixTimeMilliseconds()), ("$once", once ? 1 : 0));
        return token;
    }

    /// <summary>
    /// The subject of a live token of <paramref name="purpose"/>, or null. A one-use token is spent by this check, in
    /// the same statement, so two requests can never both use it.
    /// </summary>
    public string? Check(string token, string purpose)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        // Only one-use purposes write: a plain read of the others keeps look-ups from queueing behind the write lock.
        command.CommandText = purpose is TokenPurpose.Login or TokenPurpose.OldServerCode
            ? "DELETE FROM tokens WHERE hash = $hash AND purpose = $purpose AND expires > $now AND once = 1 RETURNING subject"
            : "SELECT subject FROM tokens WHERE hash = $hash AND purpose = $purpose AND expires > $now AND once = 0";
        Bind(command, ("$hash", SecretText.Digest(token)), ("$purpose", purpose), ("$now", clock.GetUtcNow().ToUnixTimeMilliseconds()));
        return command.ExecuteScalar() as string;
    }

    /// <summary>The provider account named <paramref name="name"/>, made on first use (with an old link when asked).</summary>
    public ProviderAccount ProviderAccountNamed(string name, bool oldLink)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        if (FindProviderAccount(connection, transaction, name) is { } known)
        {
            return known;
        }
        var made = new ProviderAccount(name, SecretText.NewProviderUserId(), SecretText.NewProviderUserId(), SecretText.NewProviderUserId(),
            oldLink ? "g" + SecretText.NewProviderUserId() : string.Empty);
        Execute(connection, transaction,
            "INSERT INTO provider_accounts (name, google_id, facebook_id, gamecenter_id, old_gpgs_id) VALUES ($name, $g, $f, $c, $o)",
            ("$name", name), ("$g", made.GoogleId), ("$f", made.FacebookId), ("$c", made.GamecenterId), ("$o", made.OldGpgsId));
        transaction.Commit();
        return made;
    }

    /// <summary>
    /// Makes two provider accounts friends of each other; false (and nothing written) when either is unknown or they
    /// are one account. Making friends again is no change.
    /// </summary>
    public bool MakeFriends(string name, string friend)
    {
        if (name == friend)
        {
            return false;
        }
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        if (FindProviderAccount(connection, transaction, name) is null || FindProviderAccount(connection, transaction, friend) is null)
        {
            return false;
        }
        Execute(connection, transaction, "INSERT OR IGNORE INTO provider_friends (name, friend) VALUES ($a, $b), ($b, $a)", ("$a", name), ("$b", friend));
        transaction.Commit();
        return true;
    }

    /// <summary>The friends of the provider account named <paramref name="name"/>, by name.</summary>
    public IReadOnlyList<ProviderAccount> FriendsOf(string name)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT a.name, a.google_id, a.facebook_id, a.gamecenter_id, a.old_gpgs_id
            FROM provider_friends f JOIN provider_accounts a ON a.name = f.friend
            WHERE f.name = $name ORDER BY a.name
            """;
        Bind(command, ("$name", name));
        using var reader = command.ExecuteReader();
        var friends = new List<ProviderAccount>();
        while (reader.Read())
        {
            friends.Add(new ProviderAccount(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4)));
        }
        return friends;
    }

    /// <summary>The provider account named <paramref name="name"/>, or null.</summary>
    public ProviderAccount? FindProviderAccount(string name)
    {
        using var connection = Open();
        return FindProviderAccount(connection, null, name);
    }

    private static ProviderAccount? FindProviderAccount(SqliteConnection connection, SqliteTransaction? transaction, string name)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT name, google_id, facebook_id, gamecenter_id, old_gpgs_id FROM provider_accounts WHERE name = $name";
        Bind(command, ("$name", name));
        using var reader = command.ExecuteReader();
        return reader.Read() ? new ProviderAccount(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4)) : null;
    }

    private AccountRecord? FindAccount(string column, string value)
    {
        using var connection = Open();
        return FindAccount(connection, null, column, value);
    }

    // Column names come only from this class's fixed list, never from a request.
    private static AccountRecord? FindAccount(SqliteConnection connection, SqliteTransaction? transaction, string column, string value)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = $"SELECT id, uid, gpgs_id, facebook_id, gamecenter_id FROM accounts WHERE {column} = $value";
        Bind(command, ("$value", value));
        using var reader = command.ExecuteReader();
        return reader.Read()
            ? new AccountRecord(reader.GetString(0), reader.GetString(1), TextOrEmpty(reader, 2), TextOrEmpty(reader, 3), TextOrEmpty(reader, 4))
            : null;
    }

    private static string TextOrEmpty(SqliteDataReader reader, int column) => reader.IsDBNull(column) ? string.Empty : reader.GetString(column);

    private static string Column(LinkKind link) => linkColumns[(int)link];

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        Bind(command, parameters);
        command.ExecuteNonQuery();
    }

    private static void Bind(SqliteCommand command, params (string Name, object Value)[] parameters)
    {
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }
    }
}
