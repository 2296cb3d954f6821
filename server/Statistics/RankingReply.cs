using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text.Json;
using OxBasic.Wire;
using Server.Protocol;
using Server.Storage;

namespace Server.Statistics;

/// <summary>
/// The reply to a ranking request, key and JSON under the reply substitution. The store hands out the same top
/// list object for as long as it keeps the list, so its entries are masked, serialised and substituted once per
/// list and spliced into each reply; only the asking device's own standing is serialised per request. A device
/// on the list sees its own id there, so its reply is made whole.
/// </summary>
public sealed class RankingReply(MachineMask mask)
{
    // The reply's members in declaration order: the list comes first, so a reply made with an empty list
    // begins with this, and the list's bytes go between its two brackets.
    private static readonly byte[] s_emptyListHead = "{\"list\":[]"u8.ToArray();

    private readonly ConditionalWeakTable<IReadOnlyList<RankingEntry>, byte[]> _lists = new();

    /// <summary>The whole reply for <paramref name="machine"/>'s request on board <paramref name="rankType"/>.</summary>
    public byte[] Make(RankingSnapshot snapshot, string machine, int rankType)
    {
        var reply = new GameRankList
        {
            UserRank = snapshot.OwnRank,
            UserNickName = snapshot.OwnNickName,
            UserNum = snapshot.OwnScore,
            UserCountryID = snapshot.OwnCountry,
            RankType = rankType,
        };
        if (Lists(snapshot.Top, machine))
        {
            reply.list = Entries(snapshot.Top, machine);
            return Substituted(JsonSerializer.SerializeToUtf8Bytes(reply, WireJson.Options));
        }
        var head = JsonSerializer.SerializeToUtf8Bytes(reply, WireJson.Options);
        var list = _lists.GetValue(snapshot.Top, top =>
        {
            var json = JsonSerializer.SerializeToUtf8Bytes(Entries(top, null), WireJson.Options);
            ByteMaps.Apply(ByteMaps.RecvInverse, json);
            return json;
        });
        // key, '{"list":', the list, then the rest of the reply after its empty list's "[]".
        int open = s_emptyListHead.Length - 2, rest = head.Length - s_emptyListHead.Length;
        var bytes = new byte[MessageKeys.ReplyKeySize + open + list.Length + rest];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, MessageKeys.RankQuest);
        head.AsSpan(0, open).CopyTo(bytes.AsSpan(MessageKeys.ReplyKeySize));
        var tail = bytes.AsSpan(MessageKeys.ReplyKeySize + open + list.Length);
        head.AsSpan(s_emptyListHead.Length).CopyTo(tail);
        ByteMaps.Apply(ByteMaps.RecvInverse, bytes.AsSpan(0, MessageKeys.ReplyKeySize + open));
        ByteMaps.Apply(ByteMaps.RecvInverse, tail);
        list.CopyTo(bytes, MessageKeys.ReplyKeySize + open);
        return bytes;
    }

    /// <summary>A reply of key <paramref name="key"/> with an optional JSON body, under the reply substitution.</summary>
    public static byte[] Substituted(uint key, byte[]? json)
    {
        var reply = new byte[MessageKeys.ReplyKeySize + (json?.Length ?? 0)];
        BinaryPrimitives.WriteUInt32LittleEndian(reply, key);
        json?.CopyTo(reply, MessageKeys.ReplyKeySize);
        ByteMaps.Apply(ByteMaps.RecvInverse, reply);
        return reply;
    }

    private static byte[] Substituted(byte[] json) => Substituted(MessageKeys.RankQuest, json);

    private static bool Lists(IReadOnlyList<RankingEntry> top, string machine)
    {
        for (int i = 0; i < top.Count; i++)
        {
            if (top[i].Machine == machine)
                return true;
        }
        return false;
    }

    /// <summary>The listed entries, every id masked but the asking device's own.</summary>
    private List<GameRankListInfo> Entries(IReadOnlyList<RankingEntry> top, string? own)
    {
        var entries = new List<GameRankListInfo>(top.Count);
        for (int i = 0; i < top.Count; i++)
        {
            var entry = top[i];
            entries.Add(new GameRankListInfo
            {
                Rank = i + 1,
                NickName = entry.NickName,
                Num = entry.Score,
                CountryID = entry.Country,
                Machine = entry.Machine == own ? own : mask.Mask(entry.Machine),
            });
        }
        return entries;
    }
}
