namespace Server.Storage;

/// <summary>The store for several server processes on one PostgreSQL database.</summary>
public sealed class PostgresStudioStore : SqlStudioStore
{
    // Schema step 3 as it was first released: a single-submit function (replaced by the batch function in
    // step 4) and the order key, whose high 16 bits are the coarse group and high 24 the fine group.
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

    // Every submit is a call of this function, alone or with the others that arrived meanwhile, so that one
    // log flush pays for all of them: the devices' rows are locked (or inserted) and the higher bests stored,
    // the counts move from the old groups to the new ones, and nicknames that changed are stored. Rows are
    // locked in one order (the devices by kind, rank type and id; then the count rows of each table in the
    // order of their keys; then the profiles; then the board versions, raised where a top list may have
    // changed), so calls running at once cannot deadlock. A changed profile looks up its own bests one by one
    // (the LIMIT keeps the planner from joining the whole board). A device sent twice counts as its sends in order would: the highest score wins,
    // the first send of it gives the time, and the last nickname stays.
    private const string BatchFunction =
        "DROP FUNCTION IF EXISTS studio_submit(integer, integer, text, real, bigint, text); DROP FUNCTION IF EXISTS studio_move(integer, integer, real, bigint, real, bigint); " +
        "CREATE OR REPLACE FUNCTION studio_submit_batch(p_kind integer[], p_type integer[], p_machine text[], p_score real[], p_at bigint[], p_nick text[]) " +
        "RETURNS void LANGUAGE plpgsql AS $$ " +
        "DECLARE i record; old_score real; old_at bigint; " +
        "d_kind integer[] := '{}'; d_type integer[] := '{}'; d_score real[] := '{}'; d_at bigint[] := '{}'; d_sign integer[] := '{}'; " +
        "c_kind integer[]; c_machine text[]; " +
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
        "WITH changed AS (INSERT INTO players (kind, machine, nickname, country) " +
        "  SELECT DISTINCT ON (k, m) k, m, n, 0 FROM unnest(p_kind, p_machine, p_nick) WITH ORDINALITY AS u(k, m, n, o) " +
        "  WHERE n IS NOT NULL ORDER BY k, m, o DESC " +
        "  ON CONFLICT (kind, machine) DO UPDATE SET nickname = excluded.nickname WHERE players.nickname IS DISTINCT FROM excluded.nickname " +
        "  RETURNING kind, machine) " +
        "SELECT COALESCE(array_agg(kind), '{}'), COALESCE(array_agg(machine), '{}') INTO c_kind, c_machine FROM changed; " +
        "INSERT INTO board_tops (kind, rank_type, version) " +
        "  SELECT y.k, y.t, 1 FROM (" +
        "    SELECT k, t, max(s) AS s FROM (" +
        "      SELECT k, t, s FROM unnest(d_kind, d_type, d_score, d_sign) AS x(k, t, s, g) WHERE g = 1 " +
        "      UNION ALL SELECT b.kind, b.rank_type, b.score FROM unnest(c_kind, c_machine) AS c(k, m) " +
        "      JOIN board_tops bt ON bt.kind = c.k " +
        "      CROSS JOIN LATERAL (SELECT own.kind, own.rank_type, own.score FROM bests own " +
        "        WHERE own.kind = c.k AND own.rank_type = bt.rank_type AND own.machine = c.m LIMIT 1) b" +
        "    ) z(k, t, s) GROUP BY k, t) y " +
        "  WHERE y.s >= COALESCE((SELECT f.score FROM bests f WHERE f.kind = y.k AND f.rank_type = y.t " +
        "    ORDER BY f.score DESC, f.reached_at, f.machine LIMIT 1 OFFSET 999), '-Infinity') " +
        "  ORDER BY 1, 2 " +
        "  ON CONFLICT (kind, rank_type) DO UPDATE SET version = board_tops.version + 1; " +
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
        BoardVersions with { Sql = BoardVersions.Sql + ";" + BatchFunction },
        BoardFloors with { Sql = BoardFloors.Sql + ";" + PostgresRankFunctions.Step5 },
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

    // One round trip: the function reads the device's standing and the count ahead of it in one snapshot, and
    // sends the top list only when the version this process keeps it at is not the board's.
    protected override async Task<RankingSnapshot> RankingAsync(SqlScope read, int kind, int rankType, string machine, int top, CancellationToken ct)
    {
        var kept = FreshTop(kind, rankType, top);
        await using var reader = await read.ReaderAsync(PostgresRankFunctions.RankingCall, ct, ("kind", kind), ("type", rankType),
            ("machine", machine), ("top", top), ("known", kept?.Version ?? -1L));
        await reader.ReadAsync(ct);
        float? ownScore = reader.IsDBNull(1) ? null : reader.GetFloat(1);
        var ownNick = reader.IsDBNull(2) ? null : reader.GetString(2);
        var ownCountry = reader.GetInt32(3);
        var ownRank = checked((int)reader.GetInt64(4));
        var version = reader.GetInt64(5);
        if (kept is not null && kept.Version == version)
            return new RankingSnapshot(kept.Entries, ownRank, ownScore ?? 0, ownNick, ownCountry);
        var list = new List<RankingEntry>(Math.Min(top, 128));
        while (await reader.ReadAsync(ct))
            list.Add(new RankingEntry(reader.GetString(0), reader.GetFloat(1), reader.IsDBNull(2) ? null : reader.GetString(2), reader.GetInt32(3)));
        KeepTop(kind, rankType, top, version, list);
        return new RankingSnapshot(list, ownRank, ownScore ?? 0, ownNick, ownCountry);
    }
}
