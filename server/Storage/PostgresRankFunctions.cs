namespace Server.Storage;

/// <summary>
/// The server-side functions of the PostgreSQL store as they stand since schema step 5: a ranking read in one
/// call (own standing, the count ahead and, when the caller's kept copy is out of date, the top list), and the
/// batch submit with the most contended rows locked last and the board's top-list floor kept beside its version.
/// </summary>
public static class PostgresRankFunctions
{
    /// <summary>Calls the ranking function; the first row is the device's own, the top list follows when sent.</summary>
    public const string RankingCall = "SELECT * FROM studio_ranking(@kind, @type, @machine, @top, @known)";

    // The order key as one expression, which the planner inlines into each statement that uses it (the first
    // form, with a subquery, ran as a function call planned anew in every transaction).
    private const string OrderKey =
        "CREATE OR REPLACE FUNCTION studio_order_key(s real) RETURNS integer LANGUAGE sql IMMUTABLE PARALLEL SAFE AS $$ " +
        "SELECT ('x' || encode(float4send(s), 'hex'))::bit(32)::integer # " +
        "((('x' || encode(float4send(s), 'hex'))::bit(32)::integer >> 31) & 2147483647) $$;";

    // The inverse of studio_order_key: the float whose order key is k (NaN past the last key, as the
    // server's own arithmetic gives), built from its sign, exponent and mantissa, exact in double precision.
    private const string KeyScore =
        "CREATE OR REPLACE FUNCTION studio_key_score(k bigint) RETURNS real LANGUAGE plpgsql IMMUTABLE PARALLEL SAFE AS $$ " +
        "DECLARE b integer; e integer; m integer; " +
        "BEGIN " +
        "IF k > 2147483647 THEN RETURN 'NaN'::real; END IF; " +
        "b := CASE WHEN k >= 0 THEN k::integer ELSE k::integer # 2147483647 END; " +
        "e := (b >> 23) & 255; m := b & 8388607; " +
        "IF e = 255 THEN RETURN CASE WHEN m <> 0 THEN 'NaN'::real WHEN b < 0 THEN '-Infinity'::real ELSE 'Infinity'::real END; END IF; " +
        "RETURN ((CASE WHEN b < 0 THEN -1.0::float8 ELSE 1.0::float8 END) * (CASE WHEN e = 0 THEN m ELSE m + 8388608 END) " +
        "  * 2.0::float8 ^ (CASE WHEN e = 0 THEN -149 ELSE e - 150 END))::real; " +
        "END $$;";

    // The bests ahead of a best: the store's five bounded parts plus the id tie-break, less the hidden devices
    // ahead. Its plan is made once per connection (a plan made for each call's values cost more than running
    // it); every range is bounded on both sides, so the plan made without the values still walks the indexes.
    private const string CountAhead =
        "CREATE OR REPLACE FUNCTION studio_count_ahead(p_kind integer, p_type integer, p_machine text, s real, a bigint) " +
        "RETURNS bigint LANGUAGE plpgsql STABLE SET plan_cache_mode = force_generic_plan AS $$ " +
        "DECLARE k integer := studio_order_key(s); f integer := k >> 8; p bigint := a >> 34; " +
        "hi real := studio_key_score((f + 1)::bigint << 8); ahead bigint; " +
        "BEGIN " +
        "SELECT (SELECT COALESCE(SUM(n), 0) FROM rank_buckets r WHERE r.kind = p_kind AND r.rank_type = p_type AND r.bucket > (k >> 16) AND r.bucket <= 32767) + " +
        "  (SELECT COALESCE(SUM(n), 0) FROM rank_fine r WHERE r.kind = p_kind AND r.rank_type = p_type AND r.fine > f AND r.fine < (((k >> 16) + 1) << 8)) + " +
        "  (SELECT COUNT(*) FROM bests b WHERE b.kind = p_kind AND b.rank_type = p_type AND b.score > s AND b.score < hi) + " +
        "  (SELECT COALESCE(SUM(n), 0) FROM rank_ties r WHERE r.kind = p_kind AND r.rank_type = p_type AND r.score = s AND r.period < p) + " +
        "  (SELECT COUNT(*) FROM bests b WHERE b.kind = p_kind AND b.rank_type = p_type AND b.score = s AND b.reached_at >= (p << 34) AND b.reached_at < a) + " +
        "  (SELECT COUNT(*) FROM bests b WHERE b.kind = p_kind AND b.rank_type = p_type AND b.score = s AND b.reached_at = a AND b.machine < p_machine) - " +
        "  (SELECT COUNT(*) FROM hidden_devices h WHERE h.kind = p_kind AND EXISTS (SELECT 1 FROM bests x " +
        "    WHERE x.kind = h.kind AND x.rank_type = p_type AND x.machine = h.machine " +
        "    AND (x.score > s OR (x.score = s AND (x.reached_at < a OR (x.reached_at = a AND x.machine < p_machine)))))) " +
        "INTO ahead; " +
        "RETURN ahead; " +
        "END $$;";

    // One snapshot for the whole read (STABLE), so the own best, the count ahead of it and the top list are of
    // one moment; a device without a best is not counted. The top list is sent only when the caller's version
    // is not the board's (-1 when the caller keeps none).
    private const string Ranking =
        "CREATE OR REPLACE FUNCTION studio_ranking(p_kind integer, p_type integer, p_machine text, p_top integer, p_known bigint) " +
        "RETURNS TABLE (o_machine text, o_score real, o_nickname text, o_country integer, o_rank bigint, o_version bigint) " +
        "LANGUAGE plpgsql STABLE AS $$ " +
        "DECLARE s real; a bigint; nick text; ctry integer; v bigint; " +
        "BEGIN " +
        "SELECT b.score, b.reached_at, pl.nickname, pl.country, (SELECT t.version FROM board_tops t WHERE t.kind = p_kind AND t.rank_type = p_type) " +
        "  INTO s, a, nick, ctry, v FROM (SELECT 1 AS one) x " +
        "  LEFT JOIN bests b ON b.kind = p_kind AND b.rank_type = p_type AND b.machine = p_machine " +
        "  LEFT JOIN players pl ON pl.kind = p_kind AND pl.machine = p_machine; " +
        "v := COALESCE(v, 0); " +
        "o_machine := NULL; o_score := s; o_nickname := nick; o_country := COALESCE(ctry, 0); o_version := v; " +
        "o_rank := CASE WHEN s IS NULL THEN 0 ELSE studio_count_ahead(p_kind, p_type, p_machine, s, a) + 1 END; " +
        "RETURN NEXT; " +
        "IF p_known IS DISTINCT FROM v THEN " +
        "  RETURN QUERY SELECT b.machine, b.score, pl.nickname, COALESCE(pl.country, 0), NULL::bigint, NULL::bigint FROM bests b " +
        "    LEFT JOIN players pl ON pl.kind = b.kind AND pl.machine = b.machine " +
        "    WHERE b.kind = p_kind AND b.rank_type = p_type " +
        "    AND NOT EXISTS (SELECT 1 FROM hidden_devices h WHERE h.kind = b.kind AND h.machine = b.machine) " +
        "    ORDER BY b.score DESC, b.reached_at, b.machine LIMIT p_top; " +
        "END IF; " +
        "END $$;";

    // As before, the devices' rows are locked (or inserted) in (kind, rank type, id) order and the higher bests
    // stored; then the counts and profiles follow with the rows every batch shares last, so they are held for
    // the shortest time: ties (one row per exact score and period), profiles, fine groups, coarse groups, board
    // versions, each table's rows in key order, the same order in every call, so calls cannot deadlock. Rows
    // emptied by a move are deleted only when the batch moved a best. A board's version is raised when a new
    // best, or a changed profile of a best, reaches the floor kept with the version: the score of the 1000th best
    // when last raised. Bests only rise, so the kept floor is never above the current one and no change to a
    // top list is missed; it is read again only when the version is raised.
    private const string Batch =
        "CREATE OR REPLACE FUNCTION studio_submit_batch(p_kind integer[], p_type integer[], p_machine text[], p_score real[], p_at bigint[], p_nick text[]) " +
        "RETURNS void LANGUAGE plpgsql AS $$ " +
        "DECLARE i record; old_score real; old_at bigint; moved boolean := false; " +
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
        "        d_at := d_at || old_at || i.a; d_sign := d_sign || (-1) || 1; moved := true; " +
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
        "INSERT INTO rank_ties (kind, rank_type, score, period, n) " +
        "  SELECT k, t, s, a >> 34, sum(g) FROM unnest(d_kind, d_type, d_score, d_at, d_sign) AS x(k, t, s, a, g) " +
        "  GROUP BY 1, 2, 3, 4 HAVING sum(g) <> 0 ORDER BY 1, 2, 3, 4 " +
        "  ON CONFLICT (kind, rank_type, score, period) DO UPDATE SET n = rank_ties.n + excluded.n; " +
        "IF moved THEN " +
        "  DELETE FROM rank_ties r USING unnest(d_kind, d_type, d_score, d_at) AS x(k, t, s, a) " +
        "    WHERE r.kind = x.k AND r.rank_type = x.t AND r.score = x.s AND r.period = x.a >> 34 AND r.n = 0; " +
        "END IF; " +
        "WITH changed AS (INSERT INTO players (kind, machine, nickname, country) " +
        "  SELECT DISTINCT ON (k, m) k, m, n, 0 FROM unnest(p_kind, p_machine, p_nick) WITH ORDINALITY AS u(k, m, n, o) " +
        "  WHERE n IS NOT NULL ORDER BY k, m, o DESC " +
        "  ON CONFLICT (kind, machine) DO UPDATE SET nickname = excluded.nickname WHERE players.nickname IS DISTINCT FROM excluded.nickname " +
        "  RETURNING kind, machine) " +
        "SELECT COALESCE(array_agg(kind), '{}'), COALESCE(array_agg(machine), '{}') INTO c_kind, c_machine FROM changed; " +
        "INSERT INTO rank_fine (kind, rank_type, fine, n) " +
        "  SELECT k, t, studio_order_key(s) >> 8, sum(g) FROM unnest(d_kind, d_type, d_score, d_sign) AS x(k, t, s, g) " +
        "  GROUP BY 1, 2, 3 HAVING sum(g) <> 0 ORDER BY 1, 2, 3 " +
        "  ON CONFLICT (kind, rank_type, fine) DO UPDATE SET n = rank_fine.n + excluded.n; " +
        "IF moved THEN " +
        "  DELETE FROM rank_fine r USING unnest(d_kind, d_type, d_score) AS x(k, t, s) " +
        "    WHERE r.kind = x.k AND r.rank_type = x.t AND r.fine = studio_order_key(x.s) >> 8 AND r.n = 0; " +
        "END IF; " +
        "INSERT INTO rank_buckets (kind, rank_type, bucket, n) " +
        "  SELECT k, t, studio_order_key(s) >> 16, sum(g) FROM unnest(d_kind, d_type, d_score, d_sign) AS x(k, t, s, g) " +
        "  GROUP BY 1, 2, 3 HAVING sum(g) <> 0 ORDER BY 1, 2, 3 " +
        "  ON CONFLICT (kind, rank_type, bucket) DO UPDATE SET n = rank_buckets.n + excluded.n; " +
        "IF moved THEN " +
        "  DELETE FROM rank_buckets r USING unnest(d_kind, d_type, d_score) AS x(k, t, s) " +
        "    WHERE r.kind = x.k AND r.rank_type = x.t AND r.bucket = studio_order_key(x.s) >> 16 AND r.n = 0; " +
        "END IF; " +
        "INSERT INTO board_tops (kind, rank_type, version, top_floor) " +
        "  SELECT y.k, y.t, 1, COALESCE((SELECT f.score FROM bests f WHERE f.kind = y.k AND f.rank_type = y.t " +
        "    ORDER BY f.score DESC, f.reached_at, f.machine LIMIT 1 OFFSET 999), '-Infinity') FROM (" +
        "    SELECT k, t, max(s) AS s FROM (" +
        "      SELECT k, t, s FROM unnest(d_kind, d_type, d_score, d_sign) AS x(k, t, s, g) WHERE g = 1 " +
        "      UNION ALL SELECT b.kind, b.rank_type, b.score FROM unnest(c_kind, c_machine) AS c(k, m) " +
        "      JOIN board_tops bt ON bt.kind = c.k " +
        "      CROSS JOIN LATERAL (SELECT own.kind, own.rank_type, own.score FROM bests own " +
        "        WHERE own.kind = c.k AND own.rank_type = bt.rank_type AND own.machine = c.m LIMIT 1) b" +
        "    ) z(k, t, s) GROUP BY k, t) y " +
        "  LEFT JOIN board_tops kept ON kept.kind = y.k AND kept.rank_type = y.t " +
        "  WHERE y.s >= COALESCE(kept.top_floor, '-Infinity') " +
        "  ORDER BY 1, 2 " +
        "  ON CONFLICT (kind, rank_type) DO UPDATE SET version = board_tops.version + 1, top_floor = excluded.top_floor; " +
        "END $$;";

    /// <summary>The PostgreSQL part of schema step 5.</summary>
    public const string Step5 = OrderKey + KeyScore + CountAhead + Ranking + Batch;
}
