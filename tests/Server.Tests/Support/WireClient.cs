using System.Buffers.Binary;
using System.Net;
using System.Text;
using System.Text.Json;
using OxBasic.Wire;

namespace Server.Tests.Support;

/// <summary>Talks the statistics protocol the way the game's client does: mapped raw bodies, no content type.</summary>
public sealed class WireClient(HttpClient http, Uri baseAddress)
{
    public HttpClient Http { get; } = http;

    /// <summary>Posts <paramref name="json"/> through the send map to the key given as text.</summary>
    public Task<HttpResponseMessage> PostAsync(string key, string json) => PostRawAsync(key, Encoding.UTF8.GetBytes(json));

    public async Task<HttpResponseMessage> PostRawAsync(string key, byte[] plain)
    {
        var body = plain.ToArray();
        ByteMaps.Apply(ByteMaps.Send, body);
        var content = new ByteArrayContent(body);
        return await Http.PostAsync(new Uri(baseAddress, MessageKeys.StatisticsPath.TrimStart('/') + key), content);
    }

    /// <summary>Posts a message and reads the reply: its head key and its JSON (null for an empty payload).</summary>
    public async Task<(uint Key, JsonElement? Json)> QuestAsync(uint key, object message)
    {
        using var response = await PostAsync(key.ToString(), JsonSerializer.Serialize(message, WireJson.Options));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var reply = await response.Content.ReadAsByteArrayAsync();
        ByteMaps.Apply(ByteMaps.Recv, reply);
        Assert.True(reply.Length >= MessageKeys.ReplyKeySize, "a reply starts with its key");
        var replyKey = BinaryPrimitives.ReadUInt32LittleEndian(reply);
        if (reply.Length == MessageKeys.ReplyKeySize)
            return (replyKey, null);
        using var document = JsonDocument.Parse(reply.AsMemory(MessageKeys.ReplyKeySize));
        return (replyKey, document.RootElement.Clone());
    }
}
