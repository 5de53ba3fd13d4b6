namespace Porami.Tests.Stats;

/// <summary>Skips, saying why, where PostgreSQL is not installed (./test installs it on Debian).</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (PostgresServer.BinDir == null) Skip = "PostgreSQL is not installed (/usr/lib/postgresql/*/bin/initdb); install postgresql to run this test";
    }
}

public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        if (PostgresServer.BinDir == null) Skip = "PostgreSQL is not installed (/usr/lib/postgresql/*/bin/initdb); install postgresql to run this test";
    }
}
