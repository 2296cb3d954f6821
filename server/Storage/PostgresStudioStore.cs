namespace Server.Storage;

/// <summary>The store for several server processes on one PostgreSQL database.</summary>
public sealed class PostgresStudioStore : SqlStudioStore
{
    // A submit is one call: the device's row is locked (or inserted), a higher best replaces it, its counts
    // move from the old groups to the new ones, and a nickname is stored if it changed. A new best is always
    // higher than the old one, so its groups are never lower: every submit locks count rows in one order
    // (coarse, fine, ties; lower groups first), and concurrent submits cannot deadlock on them.
    private const string SubmitFunctions =
        "CREATE FUNCTION studio_order_key(s real) RETURNS integer LANGUAGE sql IMMUTABLE PARALLEL SAFE AS $$ " +
        "SELECT CASE WHEN b < 0 THEN b # 2147483647 ELSE b END FROM (SELECT ('x' || encode(float4send(s), 'hex'))::bit(32)::integer AS b) k $$;" +
        "CREATE FUNCTION studio_move(p_kind integer, p_type integer, old_score real, old_at bigint, new_score real, new_at bigint) " +
        "RETURNS void LANGUAGE plpgsql AS $$ " +
        "DECLARE ok integer; nk integer := studio_order_key(new_score); left_n bigint; " +
        "BEGIN " +
        "IF old_score IS NOT NULL THEN ok := studio_order_key(old_score); END IF; " +
        "IF ok IS NULL OR (ok >> 16) <> (nk >> 16) THEN " +
        "  IF ok IS NOT NULL THEN " +
        "    UPDATE rank_buckets SET n = n - 1 WHERE kind = p_kind AND rank_type = p_type AND bucket = (ok >> 16) RETURNING n INTO left_n; " +
        "    IF left_n = 0 THEN DELETE FROM rank_buckets WHERE kind = p_kind AND rank_type = p_type AND bucket = (ok >> 16); END IF; " +
        "  END IF; " +
        "  INSERT INTO rank_buckets (kind, rank_type, bucket, n) VALUES (p_kind, p_type, nk >> 16, 1) " +
        "    ON CONFLICT (kind, rank_type, bucket) DO UPDATE SET n = rank_buckets.n + 1; " +
        "END IF; " +
        "IF ok IS NULL OR (ok >> 8) <> (nk >> 8) THEN " +
        "  IF ok IS NOT NULL THEN " +
        "    UPDATE rank_fine SET n = n - 1 WHERE kind = p_kind AND rank_type = p_type AND fine = (ok >> 8) RETURNING n INTO left_n; " +
        "    IF left_n = 0 THEN DELETE FROM rank_fine WHERE kind = p_kind AND rank_type = p_type AND fine = (ok >> 8); END IF; " +
        "  END IF; " +
        "  INSERT INTO rank_fine (kind, rank_type, fine, n) VALUES (p_kind, p_type, nk >> 8, 1) " +
        "    ON CONFLICT (kind, rank_type, fine) DO UPDATE SET n = rank_fine.n + 1; " +
        "END IF; " +
        "IF ok IS NOT NULL THEN " +
        "  UPDATE rank_ties SET n = n - 1 WHERE kind = p_kind AND rank_type = p_type AND score = old_score AND period = (old_at >> 34) RETURNING n INTO left_n; " +
        "  IF left_n = 0 THEN DELETE FROM rank_ties WHERE kind = p_kind AND rank_type = p_type AND score = old_score AND period = (old_at >> 34); END IF; " +
        "END IF; " +
        "INSERT INTO rank_ties (kind, rank_type, score, period, n) VALUES (p_kind, p_type, new_score, new_at >> 34, 1) " +
        "  ON CONFLICT (kind, rank_type, score, period) DO UPDATE SET n = rank_ties.n + 1; " +
        "END $$;" +
        "CREATE FUNCTION studio_submit(p_kind integer, p_type integer, p_machine text, p_score real, p_at bigint, p_nick text) " +
        "RETURNS void LANGUAGE plpgsql AS $$ " +
        "DECLARE old_score real; old_at bigint; " +
        "BEGIN " +
        "LOOP " +
        "  SELECT score, reached_at INTO old_score, old_at FROM bests " +
        "    WHERE kind = p_kind AND rank_type = p_type AND machine = p_machine FOR UPDATE; " +
        "  IF FOUND THEN " +
        "    IF p_score > old_score THEN " +
        "      UPDATE bests SET score = p_score, reached_at = p_at WHERE kind = p_kind AND rank_type = p_type AND machine = p_machine; " +
        "      PERFORM studio_move(p_kind, p_type, old_score, old_at, p_score, p_at); " +
        "    END IF; " +
        "    EXIT; " +
        "  END IF; " +
        "  INSERT INTO bests (kind, rank_type, machine, score, reached_at) VALUES (p_kind, p_type, p_machine, p_score, p_at) ON CONFLICT DO NOTHING; " +
        "  IF FOUND THEN " +
        "    PERFORM studio_move(p_kind, p_type, NULL, NULL, p_score, p_at); " +
        "    EXIT; " +
        "  END IF; " +
        "END LOOP; " +
        "IF p_nick IS NOT NULL THEN " +
        "  INSERT INTO players (kind, machine, nickname, country) VALUES (p_kind, p_machine, p_nick, 0) " +
        "    ON CONFLICT (kind, machine) DO UPDATE SET nickname = excluded.nickname WHERE players.nickname IS DISTINCT FROM excluded.nickname; " +
        "END IF; " +
        "END $$;";

    private static readonly Migration[] Steps =
    [
        new(1,
            "CREATE TABLE players (kind integer NOT NULL, machine text COLLATE \"C\" NOT NULL, nickname text, " +
            "country integer NOT NULL DEFAULT 0, PRIMARY KEY (kind, machine));" +
            "CREATE TABLE bests (kind integer NOT NULL, rank_type integer NOT NULL, machine text COLLATE \"C\" NOT NULL, " +
            "score real NOT NULL, reached_at bigint NOT NULL, PRIMARY KEY (kind, rank_type, machine));" +
            "CREATE INDEX bests_order ON bests (kind, rank_type, score DESC, reached_at, machine);"),
        BucketCounts,
        FineAndTieCounts with { Sql = FineAndTieCounts.Sql + ";" + SubmitFunctions },
        new(20, Server.Dashboard.Storage.HiddenDevicesSchema.Postgres),
    ];

    /// <summary>A store on the database of <paramref name="connectionString"/>, with a connection pool of its own.</summary>
    public PostgresStudioStore(string connectionString)
        : base(new PostgresDatabase(connectionString), ownsDatabase: true)
    {
    }

    /// <summary>A store on a database the process shares between its stores (and disposes itself).</summary>
    public PostgresStudioStore(PostgresDatabase database)
        : base(database, ownsDatabase: false)
    {
    }

    protected override IReadOnlyList<Migration> Migrations => Steps;
}
