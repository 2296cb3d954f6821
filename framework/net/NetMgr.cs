using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Engine.Logging;
using OxBasic.Wire;

namespace OxBasic.Net;

/// <summary>
/// The client of the studio's statistics server. Messages are posted to the endpoint with their key appended;
/// bodies go through the send substitution, replies through the receive substitution, and every reply is handed
/// to the listener registered under the key at its head. Transport errors and replies that cannot be read go to
/// the error listeners. Main thread only.
/// </summary>
public class NetMgr
{
    /// <summary>Multiplier of the main identifier in a message key.</summary>
    public const uint MAINNUM = MessageKeys.MainNum;

    /// <summary>Applied to every outgoing body; agreed with the server.</summary>
    public static readonly byte[] g_SendByteMap = ByteMaps.Send.ToArray();

    /// <summary>Applied to every incoming reply; agreed with the server.</summary>
    public static readonly byte[] g_RecvByteMap = ByteMaps.Recv.ToArray();

    // Derived from the message types alone, so one table serves every host and thread.
    private static readonly ConcurrentDictionary<Type, MessageIDAttribute?> s_ids = new();

    /// <summary>One message listener per key.</summary>
    public readonly Dictionary<uint, Action<byte[]?>> callBackLiseners = new();

    /// <summary>How the error text of a reply that came but cannot be read starts.</summary>
    public const string ReplyErrorPrefix = "reply ";

    /// <summary>Listeners of transport errors and unreadable replies.</summary>
    public readonly List<Action<string>> ErrorCall = new();

    /// <summary>The channel that carries every request of this client.</summary>
    public readonly WebChannel webchannel = new();

    /// <summary>The endpoint that message keys are appended to.</summary>
    public readonly string url;

    public NetMgr(string url)
    {
        this.url = url;
    }

    /// <summary>Posts <paramref name="message"/> without waiting for a reply (30 s time-out, outcome not seen).</summary>
    public void Send(IMessage message)
    {
        if (Prepare(message, out var id, out var data, out var problem))
            Send(id.main, id.sub, data);
        else
            EngineLog.Error("NetMgr: " + problem);
    }

    /// <summary>Posts <paramref name="message"/> and routes its reply (15 s time-out).</summary>
    public void Quest(IMessage message)
    {
        if (Prepare(message, out var id, out var data, out var problem))
            Quest(id.main, id.sub, data);
        else
            CallErrorListeners(problem);
    }

    /// <summary>Registers <paramref name="call"/> for replies under (main, sub); a key keeps its first listener.</summary>
    public void RegisterListener(uint main, uint sub, Action<byte[]?> call)
    {
        var key = MessageKeys.Key(main, sub);
        if (callBackLiseners.TryAdd(key, call))
            return;
        if (XDebug.Active(LogHelper.Net))
            XDebug.LogError("Registered Listener:" + main + "_" + sub + "_" + Describe(call), LogHelper.Net);
    }

    /// <summary>Removes the listener under (main, sub), if any.</summary>
    public void UnRegisterListener(uint main, uint sub) => callBackLiseners.Remove(MessageKeys.Key(main, sub));

    /// <summary>Adds an error listener; the same one added twice is called twice.</summary>
    public void ResisterErrorListener(Action<string> call) => ErrorCall.Add(call);

    /// <summary>Removes the most recently added occurrence of <paramref name="call"/>.</summary>
    public void UnResisterErrorListener(Action<string> call)
    {
        var index = ErrorCall.LastIndexOf(call);
        if (index >= 0)
            ErrorCall.RemoveAt(index);
    }

    /// <summary>Polls the channel; every reply and error is handled inside this call. Once a frame.</summary>
    public void OnUpdate() => webchannel.OnUpdate();

    /// <summary>Aborts the requests in flight without callbacks and removes every message listener; error listeners stay.</summary>
    public void Clear()
    {
        webchannel.Clear();
        callBackLiseners.Clear();
    }

    private void Send(uint main, uint sub, byte[]? data) =>
        webchannel.Send(Address(main, sub), HandleSendData(data), null);

    private void Quest(uint main, uint sub, byte[]? data) =>
        webchannel.Send(Address(main, sub), HandleSendData(data), OnDataCallBack);

    private string Address(uint main, uint sub) => url + MessageKeys.Key(main, sub).ToString(CultureInfo.InvariantCulture);

    private static byte[] HandleSendData(byte[]? data)
    {
        data ??= [];
        MapperBuffer(data);
        return data;
    }

    private static void MapperBuffer(byte[] buffer) => ByteMaps.Apply(g_SendByteMap, buffer);

    private static void UnmapperBuffer(byte[] buffer) => ByteMaps.Apply(g_RecvByteMap, buffer);

    private void OnDataCallBack(string? erro, byte[]? data)
    {
        if (!string.IsNullOrEmpty(erro))
        {
            CallErrorListeners(erro);
            return;
        }
        data ??= [];
        if (data.Length < MessageKeys.ReplyKeySize)
        {
            CallErrorListeners($"{ReplyErrorPrefix}of {data.Length} bytes is too short to carry a message key");
            return;
        }
        UnmapperBuffer(data);
        var key = BinaryPrimitives.ReadUInt32LittleEndian(data);
        if (!callBackLiseners.TryGetValue(key, out var listener))
            return;
        var payload = data.Length > MessageKeys.ReplyKeySize ? data[MessageKeys.ReplyKeySize..] : null;
        try
        {
            listener(payload);
        }
        catch (Exception e)
        {
            // A reply that does not read as its key's message, or a listener that fails, is reported like a transport error.
            if (e is not System.Text.Json.JsonException)
                EngineLog.Exception(e);
            CallErrorListeners($"{ReplyErrorPrefix}{key} could not be handled: {e.Message}");
        }
    }

    private void CallErrorListeners(string error)
    {
        if (ErrorCall.Count == 0)
            return;
        // A listener may add or remove listeners while it is called.
        foreach (var call in ErrorCall.ToArray())
        {
            try
            {
                call(error);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    private static bool Prepare(IMessage message, out MessageIDAttribute id, out byte[]? data, out string problem)
    {
        data = null;
        problem = string.Empty;
        var type = message.GetType();
        if (!s_ids.TryGetValue(type, out var found))
        {
            found = type.GetCustomAttribute<MessageIDAttribute>(inherit: false);
            s_ids[type] = found;
        }
        id = found!;
        if (found is null)
        {
            problem = $"message type {type.Name} has no MessageID and cannot be sent";
            return false;
        }
        try
        {
            message.ToData(out var bytes);
            data = bytes;
            return true;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException or NotSupportedException)
        {
            problem = $"message {MessageKeys.Key(found.main, found.sub)} could not be written: {e.Message}";
            return false;
        }
    }

    private static string Describe(Delegate call) =>
        (call.Method.DeclaringType?.Name is { } owner ? owner + "." : string.Empty) + call.Method.Name;
}
