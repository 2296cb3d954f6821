namespace Server.Storage;

/// <summary>The store for several server processes on one PostgreSQL database.</summary>
public sealed class PostgresStudioStore : SqlStudioStore
{
    // The ordered bit pattern of a float, as RankBucket computes it: its high 16 bits are the coarse group,
    // its high 24 the fine group.
    private const string OrderKeyFunction =
        "CREATE FUNCTION studio_order_key(s real) RETURNS integer LANGUAGE sql IMMUTABLE PARALLEL SAFE AS $$ " +
        "SELECT CASE WHEN b < 0 THEN b # 2147483647 ELSE b END FROM (SELECT ('x' || encode(float4send(s), 'hex'))::bit(32)::integer AS b) k $$;";

    // Every submit is a call of this function, alone or with the others that arrived meanwhile, so that one
    // log flush pays for all of them: the devices' rows are locked (or inserted) and the higher bests stored,
    // the counts move from the old groups to the new ones, and nicknames that changed are stored. Rows are
    // locked in one order (the devices by kind, rank type and id; then the count rows of each table in the
    // order of their keys; then the profiles), so calls running at once cannot deadlock. A device sent twice counts as its sends in order would: the highest score wins,
    // the first send of it gives the time, and the last nickname stays.
    private const string BatchFunction =
        "CREATE FUNCTION studio_submit_batch(p_kind integer[], p_type integer[], p_machine text[], p_score real[], p_at bigint[], p_nick text[]) " +
        "RETURNS void LANGUAGE plpgsql AS $$ " +
        "DECLARE i record; old_score real; old_at bigint; " +
        "d_kind integer[] := '{}'; d_type integer[] := '{}'; d_score real[] := '{}'; d_at bigint[] := '{}'; d_sign integer[] := '{}'; " +
        "BEGIN " +
        "FOR i IN SELECT DISTINCT ON (k, t, m) k, t, m, s, a FROM unnest(p_kind, p_type, p_machine, p_score, p_at) WITH ORDINALITY AS u(k, t, m, s, a, o) " +
        "  ORDER BY k, t, m, s DESC, o LOOP " +
        "  LOOP " +
        "    SELECT score, reached_at INTO old_score, old_at FROM bests WHERE kind = i.k AND rank_type = i.t AND machine = i.m FOR UPDATE; " +
        "    IF FOUND THEN " +
        "      IF i.s > old_score THEN " +
        "        UPDATE bests SET score = i.s, reached_at = i.a WHERE kind = i.k AND rank_type = i.t AND machine = i.m; " +
        "        d_kind := d_kind || i.k || i.k; d_type := d_type || i.t || i.t; d_score := d_score || old_score || i.s; " +
        "        d_at := d_at || old_at || i.a; d_sign := d_sign || (-1) || 1; " +
        "      END IF; " +
        "      EXIT; " +
        "    END IF; " +
        "    INSERT INTO bests (kind, rank_type, machine, score, reached_at) VALUES (i.k, i.t, i.m, i.s, i.a) ON CONFLICT DO NOTHING; " +
        "    IF FOUND THEN " +
        "      d_kind := d_kind || i.k; d_type := d_type || i.t; d_score := d_score || i.s; d_at := d_at || i.a; d_sign := d_sign || 1; " +
        "      EXIT; " +
        "    END IF; " +
        "  END LOOP; " +
        "END LOOP; " +
        "INSERT INTO rank_buckets (kind, rank_type, bucket, n) " +
        "  SELECT k, t, studio_order_key(s) >> 16, sum(g) FROM unnest(d_kind, d_type, d_score, d_sign) AS x(k, t, s, g) " +
        "  GROUP BY 1, 2, 3 HAVING sum(g) <> 0 ORDER BY 1, 2, 3 " +
        "  ON CONFLICT (kind, rank_type, bucket) DO UPDATE SET n = rank_buckets.n + excluded.n; " +
        "DELETE FROM rank_buckets r USING unnest(d_kind, d_type, d_score) AS x(k, t, s) " +
        "  WHERE r.kind = x.k AND r.rank_type = x.t AND r.bucket = studio_order_key(x.s) >> 16 AND r.n = 0; " +
        "INSERT INTO rank_fine (kind, rank_type, fine, n) " +
        "  SELECT k, t, studio_order_key(s) >> 8, sum(g) FROM unnest(d_kind, d_type, d_score, d_sign) AS x(k, t, s, g) " +
        "  GROUP BY 1, 2, 3 HAVING sum(g) <> 0 ORDER BY 1, 2, 3 " +
        "  ON CONFLICT (kind, rank_type, fine) DO UPDATE SET n = rank_fine.n + excluded.n; " +
        "DELETE FROM rank_fine r USING unnest(d_kind, d_type, d_score) AS x(k, t, s) " +
        "  WHERE r.kind = x.k AND r.rank_type = x.t AND r.fine = studio_order_key(x.s) >> 8 AND r.n = 0; " +
        "INSERT INTO rank_ties (kind, rank_type, score, period, n) " +
        "  SELECT k, t, s, a >> 34, sum(g) FROM unnest(d_kind, d_type, d_score, d_at, d_sign) AS x(k, t, s, a, g) " +
        "  GROUP BY 1, 2, 3, 4 HAVING sum(g) <> 0 ORDER BY 1, 2, 3, 4 " +
        "  ON CONFLICT (kind, rank_type, score, period) DO UPDATE SET n = rank_ties.n + excluded.n; " +
        "DELETE FROM rank_ties r USING unnest(d_kind, d_type, d_score, d_at) AS x(k, t, s, a) " +
        "  WHERE r.kind = x.k AND r.rank_type = x.t AND r.score = x.s AND r.period = x.a >> 34 AND r.n = 0; " +
        "INSERT INTO players (kind, machine, nickname, country) " +
        "  SELECT DISTINCT ON (k, m) k, m, n, 0 FROM unnest(p_kind, p_machine, p_nick) WITH ORDINALITY AS u(k, m, n, o) " +
        "  WHERE n IS NOT NULL ORDER BY k, m, o DESC " +
        "  ON CONFLICT (kind, machine) DO UPDATE SET nickname = excluded.nickname WHERE players.nickname IS DISTINCT FROM excluded.nickname; " +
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
        FineAndTieCounts with { Sql = FineAndTieCounts.Sql + ";" + OrderKeyFunction + BatchFunction },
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
