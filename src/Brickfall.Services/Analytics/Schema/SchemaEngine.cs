namespace Brickfall.Services.Analytics.Schema;

/// <summary>The database a schema step runs on, for the few statements the two engines take differently.</summary>
public enum SchemaEngine
{
    DuckDb,
    Postgres,
}
