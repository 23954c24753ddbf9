using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace LoginServer;

/// <summary>
/// The server's one SQLite file: accounts with their links, the local provider's accounts and the digests of every
/// token issued. Each check-and-write runs in one short immediate transaction, and unique keys hold one identity to
/// one account even under concurrent requests. Tokens are kept only as SHA-256 digests; expired ones are purged.
/// Every request thread takes an open connection of its own with its compiled statements kept, and writers take turns
/// in the process before SQLite's write lock, so none waits in SQLite's sleeping busy handler.
/// </summary>
public sealed class AccountStore : IDisposable
{
    /// <summary>How often the write-ahead log is copied back into the store, beside the requests.</summary>
    public static readonly TimeSpan CheckpointInterval = TimeSpan.FromSeconds(1);

    /// <summary>How often issuing a token also deletes the expired ones.</summary>
    public static readonly TimeSpan PurgeInterval = TimeSpan.FromMinutes(1);

    private const int MaxIdleConnections = 64;
    private const int MaxBatch = 64;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static readonly string[] linkColumns = ["gpgs_id", "facebook_id", "gamecenter_id"];
    private readonly string file;
    private readonly string connectionString;
    private readonly TimeProvider clock;
    private readonly ConcurrentBag<StoreConnection> idle = new();
    private readonly object writeTurn = new();
    private readonly ConcurrentQueue<WriteJob> pending = new();
    private readonly Timer checkpoints;
    private long nextPurge;
    private bool disposed;

    public AccountStore(string file, TimeProvider clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        this.file = Path.GetFullPath(file);
        CreateOwnerOnly(this.file);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = this.file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = 30,
            // Each connection stays open with its compiled statements: the store keeps them, not the pool.
            Pooling = false,
        }.ToString();
        using var connection = new StoreConnection(connectionString);
        connection.Run("""
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS accounts (
                id TEXT PRIMARY KEY, uid TEXT NOT NULL UNIQUE,
                gpgs_id TEXT UNIQUE, facebook_id TEXT UNIQUE, gamecenter_id TEXT UNIQUE);
            CREATE TABLE IF NOT EXISTS tokens (
                hash BLOB PRIMARY KEY, purpose TEXT NOT NULL, subject TEXT NOT NULL,
                expires INTEGER NOT NULL, once INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS tokens_expires ON tokens (expires);
            CREATE TABLE IF NOT EXISTS provider_accounts (
                name TEXT PRIMARY KEY, google_id TEXT NOT NULL UNIQUE, facebook_id TEXT NOT NULL UNIQUE,
                gamecenter_id TEXT NOT NULL UNIQUE, old_gpgs_id TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS provider_friends (
                name TEXT NOT NULL, friend TEXT NOT NULL, PRIMARY KEY (name, friend));
            """);
        KeepOwnerOnly();
        checkpoints = new Timer(_ => Checkpoint("PASSIVE"), null, CheckpointInterval, CheckpointInterval);
    }

    /// <summary>The tokens stored, live or not yet purged.</summary>
    public long StoredTokens() => Read(c => (long)c.Command("SELECT count(*) FROM tokens", null).ExecuteScalar()!);

    /// <summary>A new back-end user with its account.</summary>
    public AccountRecord CreateAccount() => SignUp().Account;

    /// <summary>A new back-end user with its account and tokens of the new user, in one transaction.</summary>
    public (AccountRecord Account, string[] Tokens) SignUp(params (string Purpose, TimeSpan Lifetime, bool Once)[] tokens)
    {
        var account = new AccountRecord(SecretText.NewAccountId(), SecretText.NewUserId(), string.Empty, string.Empty, string.Empty);
        var issued = NewTokens(tokens.Length);
        var now = clock.GetUtcNow();
        Write((c, transaction) =>
        {
            c.Execute(transaction, "INSERT INTO accounts (id, uid) VALUES ($id, $uid)", ("$id", account.Id), ("$uid", account.UserId));
            for (var i = 0; i < tokens.Length; i++)
            {
                InsertToken(c, transaction, issued.Digests[i], tokens[i].Purpose, account.UserId, now + tokens[i].Lifetime, tokens[i].Once);
            }
            PurgeWhenDue(c, transaction, now);
            return true;
        });
        return (account, issued.Texts);
    }

    /// <summary>The account of back-end user <paramref name="userId"/>, or null.</summary>
    public AccountRecord? AccountOfUser(string userId) => Read(c => FindAccount(c, null, "uid", userId));

    /// <summary>The account linked to <paramref name="linkId"/> on the service of <paramref name="link"/>, or null.</summary>
    public AccountRecord? AccountLinkedTo(LinkKind link, string linkId) => Read(c => FindAccount(c, null, Column(link), linkId));

    /// <summary>
    /// Links the account of <paramref name="userId"/> to <paramref name="linkId"/>; false (and nothing written) when
    /// another account holds that identity. Relinking the same identity is no change.
    /// </summary>
    public bool Link(string userId, LinkKind link, string linkId, out AccountRecord? account)
    {
        var column = Column(link);
        (bool Done, AccountRecord? Account) outcome = Write((c, transaction) =>
        {
            var known = FindAccount(c, transaction, "uid", userId);
            var holder = FindAccount(c, transaction, column, linkId);
            if (known is null)
            {
                return (true, null);
            }
            if (holder is not null && holder.Id != known.Id)
            {
                return (false, known);
            }
            try
            {
                c.Execute(transaction, $"UPDATE accounts SET {column} = $link WHERE uid = $uid", ("$link", linkId), ("$uid", userId));
            }
            catch (SqliteException e) when (e.SqliteErrorCode == 19)
            {
                // The unique key refused the identity: another account holds it.
                return (false, known);
            }
            var linked = FindAccount(c, transaction, "uid", userId);
            return (true, linked);
        });
        account = outcome.Account;
        return outcome.Done;
    }

    /// <summary>Removes the link of the account of <paramref name="userId"/>; the account, or null when there is none.</summary>
    public AccountRecord? Unlink(string userId, LinkKind link) => Write((c, transaction) =>
    {
        c.Execute(transaction, $"UPDATE accounts SET {Column(link)} = NULL WHERE uid = $uid", ("$uid", userId));
        return FindAccount(c, transaction, "uid", userId);
    });

    /// <summary>Issues a token; only its digest is kept.</summary>
    public string Issue(string purpose, string subject, TimeSpan lifetime, bool once) =>
        Issue((purpose, subject, lifetime, once))[0];

    /// <summary>Issues several tokens in one transaction; only their digests are kept. Expired tokens go at most once a <see cref="PurgeInterval"/>.</summary>
    public string[] Issue(params (string Purpose, string Subject, TimeSpan Lifetime, bool Once)[] tokens)
    {
        var issued = NewTokens(tokens.Length);
        var now = clock.GetUtcNow();
        Write((c, transaction) =>
        {
            for (var i = 0; i < tokens.Length; i++)
            {
                InsertToken(c, transaction, issued.Digests[i], tokens[i].Purpose, tokens[i].Subject, now + tokens[i].Lifetime, tokens[i].Once);
            }
            PurgeWhenDue(c, transaction, now);
            return true;
        });
        return issued.Texts;
    }

    // Made before the write turn: the random texts and digests need no lock.
    private static (string[] Texts, byte[][] Digests) NewTokens(int count)
    {
        var texts = new string[count];
        var digests = new byte[count][];
        for (var i = 0; i < count; i++)
        {
            texts[i] = SecretText.NewToken();
            digests[i] = SecretText.Digest(texts[i]);
        }
        return (texts, digests);
    }

    private static void InsertToken(StoreConnection c, SqliteTransaction transaction, byte[] digest, string purpose, string subject, DateTimeOffset expires, bool once) =>
        c.Execute(transaction, "INSERT INTO tokens (hash, purpose, subject, expires, once) VALUES ($hash, $purpose, $subject, $expires, $once)",
            ("$hash", digest), ("$purpose", purpose), ("$subject", subject), ("$expires", expires.ToUnixTimeMilliseconds()), ("$once", once ? 1 : 0));

    // Called in the write turn only.
    private void PurgeWhenDue(StoreConnection c, SqliteTransaction transaction, DateTimeOffset now)
    {
        if (now.ToUnixTimeMilliseconds() < nextPurge)
        {
            return;
        }
        c.Execute(transaction, "DELETE FROM tokens WHERE expires <= $now", ("$now", now.ToUnixTimeMilliseconds()));
        nextPurge = (now + PurgeInterval).ToUnixTimeMilliseconds();
    }

    /// <summary>
    /// The subject of a live token of <paramref name="purpose"/>, or null. A one-use token is spent by this check, in
    /// the same statement, so two requests can never both use it.
    /// </summary>
    public string? Check(string token, string purpose)
    {
        var values = new (string, object)[] { ("$hash", SecretText.Digest(token)), ("$purpose", purpose), ("$now", clock.GetUtcNow().ToUnixTimeMilliseconds()) };
        // Only one-use purposes write: a plain read of the others keeps look-ups from queueing behind the writers.
        return purpose is TokenPurpose.Login or TokenPurpose.OldServerCode
            ? Write((c, transaction) => c.Command("DELETE FROM tokens WHERE hash = $hash AND purpose = $purpose AND expires > $now AND once = 1 RETURNING subject", transaction, values).ExecuteScalar() as string)
            : Read(c => c.Command("SELECT subject FROM tokens WHERE hash = $hash AND purpose = $purpose AND expires > $now AND once = 0", null, values).ExecuteScalar() as string);
    }

    /// <summary>The provider account named <paramref name="name"/>, made on first use (with an old link when asked).</summary>
    public ProviderAccount ProviderAccountNamed(string name, bool oldLink) => Write((c, transaction) =>
    {
        if (FindProviderAccount(c, transaction, name) is { } known)
        {
            return known;
        }
        var made = new ProviderAccount(name, SecretText.NewProviderUserId(), SecretText.NewProviderUserId(), SecretText.NewProviderUserId(),
            oldLink ? "g" + SecretText.NewProviderUserId() : string.Empty);
        c.Execute(transaction,
            "INSERT INTO provider_accounts (name, google_id, facebook_id, gamecenter_id, old_gpgs_id) VALUES ($name, $g, $f, $c, $o)",
            ("$name", name), ("$g", made.GoogleId), ("$f", made.FacebookId), ("$c", made.GamecenterId), ("$o", made.OldGpgsId));
        return made;
    });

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
        return Write((c, transaction) =>
        {
            if (FindProviderAccount(c, transaction, name) is null || FindProviderAccount(c, transaction, friend) is null)
            {
                return false;
            }
            c.Execute(transaction, "INSERT OR IGNORE INTO provider_friends (name, friend) VALUES ($a, $b), ($b, $a)", ("$a", name), ("$b", friend));
            return true;
        });
    }

    /// <summary>The friends of the provider account named <paramref name="name"/>, by name.</summary>
    public IReadOnlyList<ProviderAccount> FriendsOf(string name) => Read(c =>
    {
        var command = c.Command("""
            SELECT a.name, a.google_id, a.facebook_id, a.gamecenter_id, a.old_gpgs_id
            FROM provider_friends f JOIN provider_accounts a ON a.name = f.friend
            WHERE f.name = $name ORDER BY a.name
            """, null, ("$name", name));
        using var reader = command.ExecuteReader();
        var friends = new List<ProviderAccount>();
        while (reader.Read())
        {
            friends.Add(new ProviderAccount(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4)));
        }
        return (IReadOnlyList<ProviderAccount>)friends;
    });

    /// <summary>The provider account named <paramref name="name"/>, or null.</summary>
    public ProviderAccount? FindProviderAccount(string name) => Read(c => FindProviderAccount(c, null, name));

    private static ProviderAccount? FindProviderAccount(StoreConnection connection, SqliteTransaction? transaction, string name)
    {
        var command = connection.Command("SELECT name, google_id, facebook_id, gamecenter_id, old_gpgs_id FROM provider_accounts WHERE name = $name", transaction, ("$name", name));
        using var reader = command.ExecuteReader();
        return reader.Read() ? new ProviderAccount(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4)) : null;
    }

    // Column names come only from this class's fixed list, never from a request.
    private static AccountRecord? FindAccount(StoreConnection connection, SqliteTransaction? transaction, string column, string value)
    {
        var command = connection.Command($"SELECT id, uid, gpgs_id, facebook_id, gamecenter_id FROM accounts WHERE {column} = $value", transaction, ("$value", value));
        using var reader = command.ExecuteReader();
        return reader.Read()
            ? new AccountRecord(reader.GetString(0), reader.GetString(1), TextOrEmpty(reader, 2), TextOrEmpty(reader, 3), TextOrEmpty(reader, 4))
            : null;
    }

    private static string TextOrEmpty(SqliteDataReader reader, int column) => reader.IsDBNull(column) ? string.Empty : reader.GetString(column);

    private static string Column(LinkKind link) => linkColumns[(int)link];

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        checkpoints.Dispose();
        Checkpoint("TRUNCATE");
        disposed = true;
        while (idle.TryTake(out var connection))
        {
            connection.Dispose();
        }
    }

    // A passive checkpoint waits for no reader or writer; what it cannot copy yet, the next one does.
    private void Checkpoint(string mode)
    {
        if (disposed)
        {
            return;
        }
        try
        {
            Read(c => c.Command($"PRAGMA wal_checkpoint({mode})", null).ExecuteScalar());
        }
        catch (SqliteException)
        {
            // Busy or closing: the next checkpoint takes it up.
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private T Read<T>(Func<StoreConnection, T> work)
    {
        var connection = Rent();
        try
        {
            return work(connection);
        }
        finally
        {
            GiveBack(connection);
        }
    }

    // Writers take turns in the process (SQLite would make the others sleep and retry in its busy handler), and the
    // one whose turn it is commits every write waiting by then in one transaction, each in a savepoint of its own: a
    // queue of writers shares one commit instead of paying one each.
    private T Write<T>(Func<StoreConnection, SqliteTransaction, T> work)
    {
        var job = new WriteJob<T>(work);
        pending.Enqueue(job);
        while (!job.IsDone)
        {
            if (Monitor.TryEnter(writeTurn))
            {
                try
                {
                    CommitPending();
                }
                finally
                {
                    Monitor.Exit(writeTurn);
                }
            }
            else
            {
                // The writer at work takes this job up; the short wait covers one that had just finished its queue.
                job.Wait(TimeSpan.FromMilliseconds(2));
            }
        }
        return job.Result();
    }

    private void CommitPending()
    {
        var connection = Rent();
        try
        {
            var batch = new List<WriteJob>(MaxBatch);
            while (!pending.IsEmpty)
            {
                while (batch.Count < MaxBatch && pending.TryDequeue(out var next))
                {
                    batch.Add(next);
                }
                Commit(connection, batch);
                batch.Clear();
            }
        }
        finally
        {
            GiveBack(connection);
        }
    }

    private static void Commit(StoreConnection connection, List<WriteJob> batch)
    {
        try
        {
            using var transaction = connection.Connection.BeginTransaction();
            foreach (var job in batch)
            {
                connection.Execute(transaction, "SAVEPOINT job");
                try
                {
                    job.Run(connection, transaction);
                    connection.Execute(transaction, "RELEASE job");
                }
                catch (Exception failure)
                {
                    // Only this writer's changes go: the others of the batch stand.
                    connection.Execute(transaction, "ROLLBACK TO job");
                    connection.Execute(transaction, "RELEASE job");
                    job.Fail(failure);
                }
            }
            transaction.Commit();
        }
        catch (Exception failure)
        {
            foreach (var job in batch)
            {
                job.Fail(failure);
            }
        }
        finally
        {
            foreach (var job in batch)
            {
                job.Finish();
            }
        }
    }

    private StoreConnection Rent()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return idle.TryTake(out var connection) ? connection : new StoreConnection(connectionString);
    }

    private void GiveBack(StoreConnection connection)
    {
        if (disposed || idle.Count >= MaxIdleConnections)
        {
            connection.Dispose();
            return;
        }
        idle.Add(connection);
    }

    // The store holds everyone's tokens: only its owner may read it. SQLite gives its side files the store's mode.
    private static void CreateOwnerOnly(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (!OperatingSystem.IsWindows() && !File.Exists(path))
        {
            using var created = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = OwnerOnly });
        }
    }

    private void KeepOwnerOnly()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        foreach (var path in new[] { file, file + "-wal", file + "-shm" })
        {
            if (File.Exists(path) && File.GetUnixFileMode(path) != OwnerOnly)
            {
                File.SetUnixFileMode(path, OwnerOnly);
            }
        }
    }
}
