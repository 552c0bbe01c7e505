namespace Brickfall.Services.Settings;

/// <summary>The maker's settings tables and statements, in SQL that DuckDB and PostgreSQL both take as written.</summary>
public static class SettingsSql
{
    public const string CreateSettings = """
        CREATE TABLE IF NOT EXISTS maker_settings (
            kind TEXT NOT NULL,
            key TEXT NOT NULL,
            value TEXT NOT NULL,
            version BIGINT NOT NULL,
            PRIMARY KEY (kind, key))
        """;

    /// <summary>One row per change; "changed_at" is ISO-8601 UTC text, old and new values JSON text or null for none.</summary>
    public const string CreateHistory = """
        CREATE TABLE IF NOT EXISTS maker_settings_history (
            version BIGINT PRIMARY KEY,
            kind TEXT NOT NULL,
            key TEXT NOT NULL,
            who TEXT NOT NULL,
            changed_at TEXT NOT NULL,
            old_value TEXT,
            new_value TEXT)
        """;

    public const string Version = "SELECT coalesce(max(version), 0)::BIGINT FROM maker_settings_history";

    public const string All = "SELECT kind, key, value FROM maker_settings";

    /// <summary>$1 kind, $2 key.</summary>
    public const string One = "SELECT value FROM maker_settings WHERE kind = $1 AND key = $2";

    /// <summary>$1 version, $2 kind, $3 key, $4 who, $5 at, $6 before, $7 after.</summary>
    public const string Record = """
        INSERT INTO maker_settings_history (version, kind, key, who, changed_at, old_value, new_value)
        VALUES ($1, $2, $3, $4, $5, $6::TEXT, $7::TEXT)
        """;

    /// <summary>$1 kind, $2 key, $3 value, $4 version.</summary>
    public const string Put = """
        INSERT INTO maker_settings (kind, key, value, version) VALUES ($1, $2, $3, $4)
        ON CONFLICT (kind, key) DO UPDATE SET value = excluded.value, version = excluded.version
        """;

    /// <summary>$1 kind, $2 key.</summary>
    public const string Remove = "DELETE FROM maker_settings WHERE kind = $1 AND key = $2";

    /// <summary>$1 kind or null for every kind, $2 how many.</summary>
    public const string History = """
        SELECT version, kind, key, who, changed_at, old_value, new_value FROM maker_settings_history
        WHERE ($1::TEXT IS NULL OR kind = $1::TEXT)
        ORDER BY version DESC
        LIMIT $2
        """;
}
