using Engine.Testing;
using OxBasic.Net;

namespace Framework.Tests.Net.Support;

/// <summary>A test host, a loopback server and a message client aimed at its statistics endpoint.</summary>
public abstract class NetFixture : IAsyncLifetime
{
    protected TestHost Host { get; } = new();

    protected LoopbackServer Server { get; private set; } = null!;

    protected NetMgr Net { get; private set; } = null!;

    /// <summary>Texts the error listener received, oldest first.</summary>
    protected List<string> Errors { get; } = [];

    public async Task InitializeAsync()
    {
        Server = await LoopbackServer.StartAsync();
        Net = new NetMgr(Server.StatisticsUrl);
        Net.ResisterErrorListener(Errors.Add);
    }

    public async Task DisposeAsync()
    {
        Net.Clear();
        Host.Dispose();
        await Server.DisposeAsync();
    }

    /// <summary>Polls the client frame by frame until every tracked request has been handled.</summary>
    protected void Settle() =>
        Assert.True(Pump.Until(Host, Net.OnUpdate, () => Net.webchannel.ssPool.Count == 0), "requests still in flight");

    /// <summary>The one request the server received, as (key text, restored JSON text, content type).</summary>
    protected (string Key, string Json, string? ContentType) ReceivedOne()
    {
        Assert.True(Pump.Until(Host, Net.OnUpdate, () => !Server.Received.IsEmpty), "nothing reached the server");
        var (key, body, contentType) = Assert.Single(Server.Received);
        return (key, System.Text.Encoding.UTF8.GetString(body), contentType);
    }
}
