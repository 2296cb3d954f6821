using Engine.Web;

namespace OxBasic.Net;

public partial class WebChannel
{
    /// <summary>One tracked request and the callback that receives its outcome.</summary>
    public class SendStruct : IDisposable
    {
        public SendStruct(WebRequest request, Action<string?, byte[]?>? callback)
        {
            this.request = request;
            this.callback = callback;
        }

        /// <summary>The request in flight; it keeps the whole response in memory.</summary>
        public WebRequest request;

        /// <summary>Receives (error text, null) or (null, body).</summary>
        public Action<string?, byte[]?>? callback;

        /// <summary>Disposes the request, aborting it if it still runs, and drops the callback.</summary>
        public void Dispose()
        {
            request.Dispose();
            callback = null;
        }
    }
}
