using Engine.Logging;
using Engine.Web;

namespace OxBasic.Net;

/// <summary>
/// A polled list of HTTP requests in flight. Its owner calls <see cref="OnUpdate"/> once a frame on the main
/// thread; each finished request is reported to its callback from inside that call, in the order the requests
/// were started.
/// </summary>
public partial class WebChannel
{
    /// <summary>Time-out of a POST whose outcome is reported.</summary>
    public const double QuestTimeout = 15;

    /// <summary>Time-out of a POST nobody waits for.</summary>
    public const double SendTimeout = 30;

    /// <summary>Time-out of a GET.</summary>
    public const double GetTimeout = 600;

    /// <summary>Requests in flight that have a callback, oldest first.</summary>
    public readonly List<SendStruct> ssPool = new();

    /// <summary>
    /// Posts exactly <paramref name="data"/> to <paramref name="url"/>. With a callback the request is tracked and
    /// reported (15 s time-out); without one it is fire and forget (30 s) and nothing is reported.
    /// </summary>
    public void Send(string url, byte[]? data, Action<string?, byte[]?>? callback)
    {
        var request = new WebRequest(url, body: data ?? []) { Method = "POST" };
        if (callback is null)
        {
            request.TimeoutSeconds = SendTimeout;
            request.Start();
            return;
        }
        request.TimeoutSeconds = QuestTimeout;
        ssPool.Add(new SendStruct(request, callback));
        request.Start();
    }

    /// <summary>Gets <paramref name="url"/> (600 s time-out) and reports the outcome to <paramref name="callback"/>.</summary>
    public void Get(string url, Action<string?, byte[]?>? callback)
    {
        var request = new WebRequest(url) { TimeoutSeconds = GetTimeout };
        ssPool.Add(new SendStruct(request, callback));
        request.Start();
    }

    /// <summary>Reports and drops every finished request. Callbacks may start new requests; they are looked at too.</summary>
    public void OnUpdate()
    {
        var i = 0;
        while (i < ssPool.Count)
        {
            var record = ssPool[i];
            if (!record.request.IsDone)
            {
                i++;
                continue;
            }
            ssPool.RemoveAt(i);
            try
            {
                var request = record.request;
                if (request.IsError)
                    record.callback?.Invoke(request.Error, null);
                else
                    record.callback?.Invoke(null, request.ResponseBytes);
            }
            catch (Exception e)
            {
                // One faulty callback must not stop the others or escape the frame.
                EngineLog.Exception(e);
            }
            finally
            {
                record.Dispose();
            }
        }
    }

    /// <summary>Aborts and drops every tracked request without calling back.</summary>
    public void Clear()
    {
        foreach (var record in ssPool)
            record.Dispose();
        ssPool.Clear();
    }
}
