using Microsoft.Data.Sqlite;
using Npgsql;

namespace OrbitBastion.Server.Storage;

public static class StorageErrors
{
    /// <summary>A write refused because a unique key is already taken, on either database, raw or through EF.</summary>
    public static bool IsUniqueViolation(Exception failure)
    {
        for (Exception? cause = failure; cause is not null; cause = cause.InnerException)
        {
            switch (cause)
            {
                case PostgresException postgres:
                    return postgres.SqlState == PostgresErrorCodes.UniqueViolation;
                case SqliteException sqlite:
                    // SQLITE_CONSTRAINT_UNIQUE or SQLITE_CONSTRAINT_PRIMARYKEY
                    return sqlite.SqliteExtendedErrorCode is 2067 or 1555;
            }
        }

        return false;
    }
}
